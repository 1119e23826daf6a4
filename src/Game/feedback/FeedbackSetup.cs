using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;
using Game.core;

namespace Game.feedback;

/// <summary>
/// The player's feedback in the world scene: the reach rings, the hits' numbers and flashes, the missed
/// swing's whoosh, the pickups' "+1" and the death's caption. Built after the game display, whose canvas
/// the caption joins.
/// </summary>
public static class FeedbackSetup
{
    public static void Build(Scene scene)
    {
        SceneWatch.Of(scene);
        var feedback = scene.CreateObject("feedback");
        feedback.AddComponent<ReachMarkers>();
        feedback.AddComponent(new AudioSource { SpatialBlend = 0f });
        feedback.AddComponent<HitFeedback>();
        scene.Declare("swing_whoosh", new AudioClip("swing_whoosh", 0.3f));

        // The death watch sits with the vitals, where the creatures' bite witnesses look for it.
        scene.FindIncludingInactive(SceneContract.GameManagerObject)?.AddComponent<DeathWatch>();
        var canvas = scene.FindIncludingInactive(SceneContract.GameCanvas);
        if (canvas != null)
        {
            BuildCaption(canvas);
        }
    }

    /// <summary>
    /// The death's caption, on the game canvas beside (not inside) the display that the death hides: a dark
    /// band across the upper middle with the cause in white.
    /// </summary>
    private static void BuildCaption(GameObject canvas)
    {
        var band = canvas.CreateChild("death_caption_band");
        UiPlace.Place(band, new(0f, 0.5f), new(1f, 0.5f), new(0f, 170f), new(0f, 130f));
        band.GetComponent<UiRect>()!.Order = 90;
        band.AddComponent(new Image { Color = new Color4(0f, 0f, 0f, 0.55f) });
        var label = UiPlace.Label(band, "death_caption", "", 56, TextAlign.Center, bold: true);
        label.GetComponent<Text>()!.Outline = new Color4(0f, 0f, 0f, 0.9f);
        UiPlace.Stretch(label);
        band.SetActive(false);
    }
}
