using Engine;

namespace Game;

/// <summary>
/// The spell hub next to the board: which kinds exist, whether one may be cast, and the entry points,
/// which only raise the spell events (the effect starts when EVENT_SPELL_EFFECT comes back).
/// </summary>
public class KvSpellManager : Behaviour
{
    public bool onSpell;

    public Dictionary<KvSpell.Type, KvSpell> dicSpell = [];

    protected override void Awake()
    {
        foreach (var spell in GetComponents<KvSpell>())
        {
            // A second component of one kind is a set-up mistake; the first one stays in charge.
            if (!dicSpell.TryAdd(spell.typeSpell, spell))
            {
                Debug.LogError("KvSpellManager - a second spell component of kind " + spell.typeSpell + " is ignored");
            }
        }

        if (GetComponent<KvGameMaster>() is { } master)
        {
            master.spellManager = this;
        }

        JxEventListener.AddListener(nameof(EVENT_SPELL_EFFECT), this);
        JxEventListener.AddListener(nameof(EVENT_SPELL_END), this);
    }

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);

    public bool CanSpell(KvSpell.Type type) => !onSpell && dicSpell.TryGetValue(type, out var spell) && !spell.onActive;

    public bool OnSpell() => onSpell;

    public void Spell_Thunder() => StartWithPrincess(KvSpell.Type.METHO);

    public void Spell_SpearTrap() => StartWithPrincess(KvSpell.Type.SPEAR_TRAP);

    public void Spell_Heal()
    {
        JxEventListener.Broadcast(GameEvents.EVENT_SPELL_EFFECT, KvSpell.Type.HEAL);
        JxEventListener.Broadcast(GameEvents.EVENT_SPELL_START, KvSpell.Type.HEAL);
        onSpell = true;
    }

    public void Spell_Strong()
    {
        JxEventListener.Broadcast(GameEvents.EVENT_SPELL_START, KvSpell.Type.STRONG);
        JxEventListener.Broadcast(GameEvents.EVENT_UI_PRINCESS_SPELL, KvSpell.Type.STRONG);
    }

    public void Spell_Fireball(int startTileX)
    {
        if (dicSpell.TryGetValue(KvSpell.Type.FIREBALL, out var spell) && spell is KvSpellFireball fireball)
        {
            fireball.StartSpell(startTileX);
        }
    }

    private void StartWithPrincess(KvSpell.Type type)
    {
        JxEventListener.Broadcast(GameEvents.EVENT_SPELL_START, type);
        JxEventListener.Broadcast(GameEvents.EVENT_UI_PRINCESS_SPELL, type);
        onSpell = true;
    }

    private void EVENT_SPELL_EFFECT(KvSpell.Type type)
    {
        if (dicSpell.TryGetValue(type, out var spell))
        {
            spell.StartSpell();
        }
    }

    private void EVENT_SPELL_END(KvSpell.Type type) => onSpell = false;
}
