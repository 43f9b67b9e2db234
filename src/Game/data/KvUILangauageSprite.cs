using Engine;
using Engine.Graphics;
using Engine.UI;

namespace Game;

/// <summary>
/// Picks its image's sprite by language when it starts: the sprite at the position of the selected
/// language in <see cref="listLanguage"/>; an extra last sprite serves every language not listed.
/// </summary>
public class KvUILangauageSprite : Behaviour
{
    public List<KvLanguage> listLanguage = [];
    public List<Sprite?> listSprite = [];

    protected override void Start()
    {
        var image = GetComponent<Image>();
        if (image is null || KvData.Static is not { } hub)
        {
            return;
        }

        var at = listLanguage.IndexOf(hub.languageSelected);
        if (at < 0)
        {
            at = listLanguage.Count;
        }

        if (at < listSprite.Count)
        {
            image.sprite = listSprite[at];
        }
    }
}
