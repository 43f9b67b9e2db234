using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;

namespace Game.Tests.Battle;

/// <summary>
/// The board fixture with the spells and their hub on the board's object, a main camera drawing every
/// layer, the princess overlay on a canvas and an ear on the spell protocol.
/// </summary>
internal sealed class SpellKit : IDisposable
{
    public SpellKit(params string[] stageRows)
    {
        Fx = new BoardFixture(stageRows);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        Camera = cam.AddComponent<Camera>();
        Camera.cullingMask = ~0;
        cam.AddComponent<OrbitCamera>();
        Manager = KvSpellStage.AddSpells(Fx.Board.gameObject, Vector3.Zero);
        var canvas = UIBuilder.CreateCanvas("canvas");
        Princess = KvSpellStage.AddPrincessOverlay(canvas.transform);
        Ear = SpellEar.Listen();
        Fx.Frames(1);
    }

    public BoardFixture Fx { get; }

    public EngineHost Host => Fx.Host;

    public Camera Camera { get; }

    public KvSpellManager Manager { get; }

    public KvUIAnimationPrincess Princess { get; }

    public SpellEar Ear { get; }

    public T Spell<T>()
        where T : KvSpell => Fx.Board.GetComponent<T>()!;

    public bool Shows(string layer) => (Camera.cullingMask & (1 << LayerMask.NameToLayer(layer))) != 0;

    /// <summary>Steps frames until the condition holds; false if it never does within the limit.</summary>
    public bool Until(Func<bool> condition, float maxSeconds = 10f)
    {
        for (var t = 0f; t < maxSeconds; t += BoardFixture.Frame)
        {
            if (condition())
            {
                return true;
            }

            Fx.Frames(1);
        }

        return condition();
    }

    /// <summary>Gives skill table n one row at level 0 with that power.</summary>
    public static void SkillPower(int skill, int power)
    {
        var table = new KvCSVParserSkill();
        var previous = JxCSVLoader.TextSource;
        JxCSVLoader.TextSource = _ => "id,upgrade_money,upgrade_gem,use_gem,use_gold,skill_power\n0,0,0,5,5," + power.ToString(System.Globalization.CultureInfo.InvariantCulture);
        table.Load(skill);
        JxCSVLoader.TextSource = previous;
        KvInven.sources.dataWeaponSkillTables[skill] = table;
    }

    public void Dispose() => Fx.Dispose();
}

/// <summary>Records the spell protocol with the game time each event came at.</summary>
internal sealed class SpellEar : Behaviour
{
    public static readonly string[] Names =
    [
        nameof(EVENT_SPELL_START), nameof(EVENT_UI_PRINCESS_SPELL), nameof(EVENT_PRINCESS_SKILL), nameof(EVENT_SPELL_EFFECT),
        nameof(EVENT_SPELL_END), nameof(EVENT_PLAY_SOUND_FX), nameof(EVENT_KILL_ENEMY), nameof(EVENT_RECOVER_HP),
    ];

    public readonly List<(float Time, int Frame, string What)> heard = [];

    public readonly List<(KvUnitBlock Block, bool ByMeteor)> kills = [];

    public readonly List<SOUND_FX> sounds = [];

    public static SpellEar Listen()
    {
        var ear = new GameObject("spell_ear").AddComponent<SpellEar>();
        foreach (var name in Names)
        {
            JxEventListener.AddListener(name, ear);
        }

        return ear;
    }

    /// <summary>The protocol's events only (no sounds, kills or heals), as "NAME KIND" strings.</summary>
    public List<string> Protocol() => heard.Select(static h => h.What).Where(static w => !w.StartsWith("SOUND", StringComparison.Ordinal)).ToList();

    public (float Time, int Frame) When(string what) => heard.First(h => h.What == what) is var h ? (h.Time, h.Frame) : default;

    private void Add(string what) => heard.Add((Time.time, Time.frameCount, what));

    public void EVENT_SPELL_START(KvSpell.Type t) => Add("START " + t);

    public void EVENT_UI_PRINCESS_SPELL(KvSpell.Type t) => Add("PRINCESS " + t);

    public void EVENT_PRINCESS_SKILL(bool on, KvSpell.Type t) => Add((on ? "SKILL_ON " : "SKILL_OFF ") + t);

    public void EVENT_SPELL_EFFECT(KvSpell.Type t) => Add("EFFECT " + t);

    public void EVENT_SPELL_END(KvSpell.Type t) => Add("END " + t);

    public void EVENT_RECOVER_HP() => Add("RECOVER_HP");

    public void EVENT_PLAY_SOUND_FX(SOUND_FX fx)
    {
        sounds.Add(fx);
        Add("SOUND " + fx);
    }

    public void EVENT_KILL_ENEMY(KvUnitBlock block, bool byMeteor) => kills.Add((block, byMeteor));
}
