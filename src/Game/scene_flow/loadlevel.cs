using System.Collections;
using Engine;
using Game.core;

namespace Game.scene_flow;

// The behaviour keeps the name the scene set-up knows it by, all in lower case.
#pragma warning disable CS8981
/// <summary>The loading screen: after a fixed wait it shows its caption and loads the world.</summary>
public sealed class loadlevel : Behaviour
#pragma warning restore CS8981
{
    /// <summary>Game seconds the loading screen stays before the world is loaded.</summary>
    public const float Delay = 2.5f;

    public GameObject? loading_text;

    protected override void Start() => StartCoroutine(Load());

    private IEnumerator Load()
    {
        loading_text?.SetActive(false);
        yield return Wait.Seconds(Delay);
        loading_text?.SetActive(true);
        Runtime.Scenes.LoadScene(SceneContract.WorldSceneIndex);
    }
}
