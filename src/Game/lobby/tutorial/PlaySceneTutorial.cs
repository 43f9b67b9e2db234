using System.Numerics;
using Engine;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// The first-battle tutorial's chain inside the management panel (so it shows and hides with the panel): for now
/// one step that explains the panel and, being the last, ends the tutorial when the player confirms it.
/// </summary>
[PlaySceneGroup(700)]
public static class PlaySceneTutorial
{
    public static readonly Color BubbleColor = new(0.16f, 0.2f, 0.34f, 0.97f);
    public static readonly Color OkColor = new(0.25f, 0.55f, 0.32f);

    /// <summary>Where the bubble sits: over the lower part of the panel, clear of its tabs and counters.</summary>
    public static readonly Vector2 BubbleAt = new(0f, -150f);

    public const string WelcomeText = "Your knights and bullets are bought and upgraded here.\nStronger volleys clear the waves faster!";

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static void Build(PlaySceneContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.master.knightObject is not { } panel)
        {
            return;
        }

        var root = UIBuilder.CreateBox(panel.transform, "Tutorial", Centre, new Vector2(720f, 1280f), Vector2.Zero);
        var starter = root.gameObject.AddComponent<KvTutorialStarter>();
        starter.firstStep = BuildWelcome(root.transform);
        starter.firstStep.nextTutorial = PlaySceneTutorialKnight.Build(scene, null);
    }

    /// <summary>The panel's welcome bubble: a plain last step whose OK ends the tutorial.</summary>
    public static KvTutorial BuildWelcome(Transform parent)
    {
        var bubble = UIBuilder.CreateImage(parent, "TutorialWelcome", Centre, new Vector2(600f, 250f), BubbleAt, BubbleColor);
        bubble.cornerRadius = 24f;
        bubble.gameObject.SetActive(false);
        UIBuilder.CreateText(bubble.transform, "Text", Centre, new Vector2(560f, 130f), new Vector2(0f, 45f), WelcomeText, 26);
        var ok = KvUiSound.AddTo(UIBuilder.CreateButton(bubble.transform, "Ok", Centre, new Vector2(200f, 70f), new Vector2(0f, -70f), "OK", OkColor));
        var step = bubble.gameObject.AddComponent<KvTutorial>();
        step.nextStepButton = ok;
        return step;
    }
}
