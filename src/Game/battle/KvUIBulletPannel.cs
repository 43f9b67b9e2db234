using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Game;

/// <summary>
/// The bullet panel: one slot per row of the bullet table, in the order of its row keys, showing the
/// bullet's icon and the player's stock in the empty look or the stocked look. A refresh pops the slots
/// whose number changed; the first fill never pops.
/// </summary>
public class KvUIBulletPannel : Behaviour
{
    /// <summary>One slot: the look of a bullet the player holds none of, and the look of one in stock.</summary>
    public sealed class KvUIBullet
    {
        public KvUIBulletStatus? normal;
        public KvUIBulletStatus? surplus;
    }

    /// <summary>One look of a slot.</summary>
    public sealed class KvUIBulletStatus
    {
        public GameObject? root;
        public Image? icon;

        /// <summary>Not written by the panel.</summary>
        public Text? power;

        public Text? qty;
    }

    public const float PopSeconds = 0.35f;

    public KvUIBullet?[] m_bullets = [];

    /// <summary>Scale a changed slot pops back from.</summary>
    public float tweeen_scale = 1.35f;

    protected override void Awake()
    {
        JxEventListener.AddListener(nameof(INIT_UI_BULLET_PANNEL), this);
        JxEventListener.AddListener(nameof(UPDATE_UI_BULLET_PANNEL), this);
    }

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);

    public void INIT_UI_BULLET_PANNEL() => Fill(false);

    public void UPDATE_UI_BULLET_PANNEL() => Fill(true);

    /// <summary>Pops the target from the target scale back to the origin scale after the delay.</summary>
    public void PlayEffectTextScaleByLumoTween(float originScale, GameObject? target, float targetScale, float delay)
    {
        if (!target)
        {
            return;
        }

        target!.transform.localScale = new Vector3(targetScale, targetScale, targetScale);
        var tween = TweenScale.Begin(target, PopSeconds, new Vector3(originScale, originScale, originScale));
        tween.from = new Vector3(targetScale, targetScale, targetScale);
        tween.delay = delay;
        tween.method = UITweener.Method.BounceIn;
    }

    private void Fill(bool popChanged)
    {
        if (KvData.Static?.GetBullet() is not { } table)
        {
            return;
        }

        var keys = table.GetKeys();
        var count = Math.Min(keys.Count, m_bullets.Length);
        if (keys.Count > m_bullets.Length)
        {
            Debug.LogError("KvUIBulletPannel - " + m_bullets.Length + " slots for " + keys.Count + " bullet rows; not shown: "
                + string.Join(", ", keys.Skip(m_bullets.Length)));
        }

        var inven = KvInven.Static;
        for (var k = 0; k < count; k++)
        {
            if (m_bullets[k] is not { } slot)
            {
                continue;
            }

            var id = keys[k];
            var stock = inven?.GetBullet(id)?.qty ?? 0;
            var shown = stock != 0 ? slot.surplus : slot.normal;
            var hidden = stock != 0 ? slot.normal : slot.surplus;
            var before = shown?.qty?.text;
            SetRoot(hidden, false);
            SetRoot(shown, true);
            if (shown is null)
            {
                continue;
            }

            if (shown.icon is { } icon && table.GetIcon(id) is { } iconName && JxObjectPool.Static?.TakeSprite(iconName) is { } sprite)
            {
                icon.sprite = sprite;
            }

            KvGameMaster.SetDigitWithScaling(stock, shown.qty);
            if (popChanged && shown.qty is { } qty && before != qty.text)
            {
                PlayEffectTextScaleByLumoTween(1f, shown.icon?.gameObject, tweeen_scale, 0f);
                PlayEffectTextScaleByLumoTween(1f, qty.gameObject, tweeen_scale, 0f);
            }
        }
    }

    private static void SetRoot(KvUIBulletStatus? look, bool on)
    {
        if (look?.root is { } root && root)
        {
            root.SetActive(on);
        }
    }
}
