using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Game.core;
using Game.world.models;

namespace Game.population;

/// <summary>Templates of what the population places.</summary>
public static class PopulationTemplates
{
    /// <summary>The eating volume the eat action places at the animal: a trigger box, offset from where it is placed, that eats what it touches.</summary>
    public static Template EatVolume(string name, Vector3 size, Vector3 center = default) => new(name, scene =>
    {
        var root = scene.CreateObject(name);
        root.AddComponent(new BoxCollider { IsTrigger = true, Size = size, Center = center });
        root.AddComponent<Eat_script>();
        // Sees the same contacts and tells the journal what was eaten.
        root.AddComponent<Game.journal.MealWitness>();
        return root;
    });

    public static readonly Color4 CoinColor = new(1f, 0.8f, 0.15f);
    public static readonly Color4 CrystalColor = new(0.45f, 0.8f, 1f);

    /// <summary>The pickup: a trigger with a coin and a crystal model, of which its roll shows one or none.</summary>
    public static Template Pickup(string templateName) => new(templateName, scene =>
    {
        var root = scene.CreateObject("moneta");
        root.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.8f });
        // The faceted coin with its rim and raised face, and the cut crystal, centred on the spot: a plain yellow
        // cylinder spinning edge-on read as a pineapple.
        var coin = root.CreateChild("monetamodel", new Vector3(0f, -0.51f, 0f));
        coin.Transform.LocalScale = new Vector3(1.6f);
        coin.AddComponent(new MeshRenderer { Mesh = PropModels.MeshOf(PropModels.Coin) });
        var crystal = root.CreateChild("crystalmodel", new Vector3(0f, -0.5f, 0f));
        crystal.AddComponent(new MeshRenderer { Mesh = PropModels.MeshOf(PropModels.Crystal), Unlit = true });
        root.AddComponent<moneta>();
        return root;
    });

    /// <summary>The effect left where a pickup was taken: its ring sound and a short sparkle.</summary>
    public static Template Ring(string templateName, Color4 color) => new(templateName, scene =>
    {
        var root = scene.CreateObject(templateName);
        root.AddComponent(new AudioSource { SpatialBlend = 1f, MinDistance = 5f });
        root.AddComponent(new ParticleEffect { Kind = ParticleKind.Burst, Color = color, Extent = new Vector3(0.5f, 0.6f, 0.5f), Lifetime = 0.6f, Rate = 80f });
        root.AddComponent<money_ring_destroy>();
        return root;
    });
}
