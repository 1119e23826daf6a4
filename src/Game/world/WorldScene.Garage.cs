/*
 * Makes the garage object that BuildGameManager later looks up by name, so it must be built first.
 */
using Engine;
using Game.core;
using Game.garage;

namespace Game.world;

public static partial class WorldScene
{
    internal static partial void BuildGarage(Scene scene)
    {
        var garage = scene.CreateObject(SceneContract.GarageObject);
        garage.AddComponent<menu_garage>();
        garage.AddComponent<Engine.Audio.AudioSource>();
    }
}
