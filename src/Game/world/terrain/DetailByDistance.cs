using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.core;

namespace Game.world.terrain;

/// <summary>
/// Lower detail far away: each registered renderer shows its near, middle or far mesh by its distance
/// from the camera. The software renderer's cost follows the triangles drawn, so distant ground and
/// trees, small on screen, are drawn with a fraction of theirs.
/// </summary>
public sealed class DetailByDistance : Behaviour, IUpdatable
{
    private readonly List<(MeshRenderer Renderer, Vector3 At, MeshRef Near, MeshRef Middle, MeshRef Far, float MiddleFrom, float FarFrom)> _items = new();
    private Transform? _camera;
    private int _next;

    /// <summary>Items re-chosen each frame; the rest wait their turn, as their distance changes slowly.</summary>
    public int per_frame = 400;

    public int Count => _items.Count;

    public void Add(MeshRenderer renderer, Vector3 at, MeshRef near, MeshRef middle, MeshRef far, float middleFrom, float farFrom) =>
        _items.Add((renderer, at, near, middle, far, middleFrom, farFrom));

    protected override void Start()
    {
        _camera = Scene.FindIncludingInactive(SceneContract.MainCamera)?.Transform;
        Refresh(_items.Count);
    }

    public void Update() => Refresh(per_frame);

    private void Refresh(int count)
    {
        if (_camera == null || _items.Count == 0)
        {
            return;
        }
        var eye = _camera.Position;
        count = Math.Min(count, _items.Count);
        for (int i = 0; i < count; i++)
        {
            _next = (_next + 1) % _items.Count;
            var (renderer, at, near, middle, far, middleFrom, farFrom) = _items[_next];
            float d = Vector2.Distance(new Vector2(eye.X, eye.Z), new Vector2(at.X, at.Z));
            var mesh = d >= farFrom ? far : d >= middleFrom ? middle : near;
            if (!ReferenceEquals(renderer.Mesh, mesh))
            {
                renderer.Mesh = mesh;
            }
        }
    }
}
