/*
 * Checks that a grid prepared ahead is used only by a terrain with the same heights and cell size.
 * Each case prepares one grid, builds a terrain that matches it or differs in one respect, then
 * compares raycasts with the terrain's own sampled heights.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class PreparedTerrainTests
{
    [Theory]
    // what differs from the grid prepared ahead: nothing, one height, the cell size
    [InlineData("nothing")]
    [InlineData("height")]
    [InlineData("cell")]
    public void A_terrain_stands_on_its_own_grid_whatever_was_prepared_ahead(string differs)
    {
        const int cells = 8;
        var heights = new float[(cells + 1) * (cells + 1)];
        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++)
            {
                heights[z * (cells + 1) + x] = 0.25f * x + 0.5f * z;
            }
        }
        TerrainCollider.Prepare(cells, cells, 1f, heights);
        // A copy, so the matching case has equal contents in a different array.
        var own = (float[])heights.Clone();
        if (differs == "height")
        {
            // Index 39 is the corner x = 3, z = 4, raised from 2.75 to 4.75.
            own[4 * (cells + 1) + 3] += 2f;
        }
        float cell = differs == "cell" ? 0.5f : 1f;
        TerrainCollider? terrain = null;
        var scene = new PhysicsScene(s =>
        {
            terrain = s.CreateObject("ground").AddComponent<TerrainCollider>();
            terrain.SetHeights(cells, cells, cell, own);
        });
        // The first two points lie beside the raised corner, the third well away from it.
        foreach (var (x, z) in new[] { (3f * cell, 3.8f * cell), (2.9f * cell, 4.1f * cell), (6.3f * cell, 1.2f * cell) })
        {
            Assert.True(scene.World.Raycast(new Vector3(x, 50f, z), -Vector3.UnitY, 100f, PhysicsWorld.AllLayers, out var hit));
            Assert.Equal(terrain!.SampleHeight(new Vector3(x, 0f, z)), hit.Point.Y, 3);
        }
        // The grid prepared is taken as it was made, and only for that grid.
        Assert.Equal(differs == "nothing", ReferenceEquals(terrain!.BuildMesh(), terrain.BuildMesh()));
    }
}
