using System.Numerics;
using Engine;
using Game.core;

namespace Desktop.Menus;

/// <summary>
/// The loaded world's map picture: drawn on first need (the window asks once the world's first frame is on
/// screen, since a big world costs a good part of a second) and kept across reloads of the same world.
/// </summary>
internal sealed class MapPictureKeeper(GameLog log)
{
    private MapPicture? _map;
    private string? _signature;
    private Scene? _dueFor;

    /// <summary>Pixels along the picture's side.</summary>
    public int Resolution { get; set; } = 192;

    /// <summary>The picture if it has been drawn, without drawing it.</summary>
    public MapPicture? Built => _map;

    /// <summary>Counts pictures made, so the front-end knows when to upload a new one.</summary>
    public int Version { get; private set; }

    /// <summary>The picture of this world is wanted (drawn at the next <see cref="BuildIfDue"/>); null for a scene without a map.</summary>
    public void DueFor(Scene? scene) => _dueFor = scene;

    public void BuildIfDue()
    {
        if (_dueFor is { } scene)
        {
            _dueFor = null;
            Build(scene);
        }
    }

    private void Build(Scene scene)
    {
        string signature = Signature(scene);
        if (_map != null && signature == _signature)
        {
            return;
        }
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        _map = MapPicture.Build(scene, Resolution);
        log.Info($"map drawn in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms");
        _signature = signature;
        Version++;
    }

    /// <summary>What the map is drawn from, so a reload of the same world keeps its picture.</summary>
    private static string Signature(Scene scene)
    {
        var hash = new HashCode();
        hash.Add(scene.Name);
        foreach (var o in scene.Objects)
        {
            if (o.Tag is SceneContract.TagGround or SceneContract.TagGreenZone or SceneContract.TagSnowZone
                or SceneContract.TagDesertZone or SceneContract.TagWaterZone or SceneContract.TagEndZone)
            {
                hash.Add(o.Name);
                hash.Add(o.Transform.Position);
                hash.Add(o.Transform.LocalScale);
            }
        }
        return hash.ToHashCode().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Where the animal is on the picture and which way it faces, or null when there is no animal or picture.</summary>
    public (Vector2 Uv, Vector2 Heading)? PlayerOn(GameStateView game)
    {
        BuildIfDue();
        if (_map is not { } map || game.Player is not { } player)
        {
            return null;
        }
        return (map.ToMap(player.Position), MapPicture.HeadingOnMap(player.Yaw));
    }
}
