using Engine;
using Engine.Graphics;
using Engine.UI;

namespace Game;

/// <summary>Shows the sprite listed for the selected language each time it is enabled (the last match wins).</summary>
public class KvUISpriteLocalize : Behaviour
{
    public List<SpriteData> listSprite = [];

    protected override void OnEnable()
    {
        if (KvData.Static is not { } hub)
        {
            return;
        }

        var image = GetComponent<Image>();
        foreach (var entry in listSprite)
        {
            if (entry.language == hub.languageSelected && image is not null)
            {
                image.sprite = entry.spriteApply;
            }
        }
    }

    /// <summary>One language and the sprite it shows.</summary>
    [Serializable]
    public class SpriteData
    {
        public KvLanguage language;
        public Sprite? spriteApply;
    }
}
