using Engine;
using Engine.Rendering;
using Game.garage;

namespace Game.scene_flow;

/// <summary>Per-layer view distances of the camera it sits on, chosen by the quality setting every frame.</summary>
public sealed class Layer_Distance : Behaviour, IUpdatable
{
    public const int LayerCount = 32;

    public float[] low_distances = new float[LayerCount];
    public float[] high_distances = new float[LayerCount];

    private Camera? _camera;

    protected override void Start()
    {
        _camera = GetComponent<Camera>();
        Apply();
    }

    // Every frame, so that a quality change in the settings shows at once.
    public void Update() => Apply();

    private void Apply()
    {
        if (_camera == null)
        {
            return;
        }
        var source = menu_garage.game_quality switch
        {
            0 => high_distances,
            1 => low_distances,
            _ => null,
        };
        if (source == null)
        {
            return;
        }
        var target = _camera.LayerCullDistances;
        if (target.Length != source.Length)
        {
            _camera.LayerCullDistances = target = new float[source.Length];
        }
        Array.Copy(source, target, source.Length);
    }
}
