namespace Engine;

/// <summary>
/// Triangle indices of a height grid whose vertices run row by row (x fastest). One place for the
/// winding, so the drawn land and the walked land always face the same way: up.
/// </summary>
public static class GridTriangles
{
    /// <summary>Two triangles a cell, (x,z), (x,z+1), (x+1,z) and (x+1,z), (x,z+1), (x+1,z+1), for columns x rows cells.</summary>
    public static int[] Indices(int columns, int rows)
    {
        int w = columns + 1;
        var indices = new int[columns * rows * 6];
        int k = 0;
        for (int z = 0; z < rows; z++)
        {
            for (int x = 0; x < columns; x++)
            {
                int a = z * w + x;
                int b = a + w;
                indices[k++] = a;
                indices[k++] = b;
                indices[k++] = a + 1;
                indices[k++] = a + 1;
                indices[k++] = b;
                indices[k++] = b + 1;
            }
        }
        return indices;
    }
}
