using Engine;
using Game.core;

namespace Game.scene_flow;

// The behaviour keeps the name the scene set-up knows it by, all in lower case.
#pragma warning disable CS8981
/// <summary>The start button: enters the world at once.</summary>
public sealed class play : Behaviour
#pragma warning restore CS8981
{
    public void On_play() => Runtime.Scenes.LoadScene(SceneContract.WorldSceneIndex);
}
