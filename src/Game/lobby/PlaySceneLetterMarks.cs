using Engine;
using Engine.Graphics;
using Engine.UI;

namespace Game;

/// <summary>
/// The currency marks the builders draw as a round colour box with a one-letter text named "Letter" ("G" gold,
/// "D" gems...) show the art's currency icon instead, once the game's frames are in use. A scanner finds the
/// marks the scene holds and those built later (reward rows, mission rows), and follows their letter as it
/// changes; until the popup builders share one icon widget, this keeps their call sites as they are.
/// </summary>
[PlaySceneGroup(10000)]
public static class PlaySceneLetterMarks
{
    /// <summary>The letter of a mark and the sprite it stands for.</summary>
    [StaticCache("the fixed letters of the currency marks")]
    public static readonly IReadOnlyDictionary<string, string> Sprites = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["G"] = "icon_gold",
        ["D"] = "icon_gem",
        ["P"] = "icon_parts",
        ["B"] = "icon_bullet",
        ["C"] = "icon_coupon",
        ["K"] = "icon_bullet_01",
        ["H"] = "icon_hero_01",
    };

    public static void Build(PlaySceneContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.masterObject.AddComponent<LetterMarkScanner>();
    }

    /// <summary>Looks for new marks every half second of frames and dresses them; every dressed mark follows its letter.</summary>
    public sealed class LetterMarkScanner : Behaviour
    {
        private const int ScanFrames = 30;
        private readonly List<(Image Image, Text Letter, Color Colour)> marks = [];
        private readonly HashSet<Text> known = [];

        protected override void LateUpdate()
        {
            // Only where the art is drawn: a headless host keeps the marks as built.
            if (UISystem.For(gameObject.Host) is not { Frames: not null, Backend.IsHeadless: false } || JxObjectPool.Static is not { } pool)
            {
                return;
            }

            if (Time.frameCount % ScanFrames == 0)
            {
                foreach (var text in FindObjectsOfType<Text>(includeInactive: true))
                {
                    if (text.name == "Letter" && known.Add(text) && text.transform.parent?.GetComponent<Image>() is { } image)
                    {
                        marks.Add((image, text, image.color));
                    }
                }
            }

            for (var i = marks.Count - 1; i >= 0; i--)
            {
                var (image, letter, colour) = marks[i];
                if (!image || !letter)
                {
                    marks.RemoveAt(i);
                    continue;
                }

                var sprite = Sprites.TryGetValue(letter.text, out var name) ? pool.TakeSprite(name) : null;
                if (sprite is not null)
                {
                    image.sprite = sprite;
                    image.color = Color.white.WithAlpha(image.color.a);
                    letter.enabled = false;
                }
                else if (!letter.enabled)
                {
                    image.sprite = null;
                    image.color = colour;
                    letter.enabled = true;
                }
            }
        }
    }
}
