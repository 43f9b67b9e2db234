using Engine;
using Engine.Graphics;
using Engine.UI;

namespace Game;

/// <summary>What is left of the cheat-key panel: its layout values; it does nothing.</summary>
public sealed class DebugCheatkey : Behaviour
{
    public Image? imagePreventClick;
    public float BASE_HEIGHT = 1280f;
    public float BASE_FONT_SIZE = 30f;
    public int FONT_SIZE = 30;
    public float BASE_BUTTON_HEIGHT = 200f;
    public float BUTTON_HEIGHT = 200f;
    public float BUTTON_WIDTH;
    public object? myButtonStyle;
    public int pageNumber = 1;

    protected override void Awake() => BUTTON_WIDTH = Screen.width / 2f;
}
