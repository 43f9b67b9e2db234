using System.Collections;
using Engine;
using Engine.Particles;

namespace Game;

/// <summary>The heal: its effect plays for 2 s, then the rampart gets its hit points back and the spell ends itself.</summary>
public class KvSpellHeal : KvSpell
{
    public ParticleSystem? particleHeal;

    public KvSpellHeal() => typeSpell = Type.HEAL;

    protected override IEnumerator ACTIVE_STATE()
    {
        onActive = true;
        if (particleHeal is not null && particleHeal)
        {
            particleHeal.gameObject.SetActive(true);
            particleHeal.Clear(true);
            particleHeal.Play(true);
        }

        PlaySound(SOUND_FX.SPELL_HEAL);
        yield return new WaitForSeconds(2f);

        JxEventListener.Broadcast(GameEvents.EVENT_RECOVER_HP);
        Goto(State.END);
    }

    protected override IEnumerator END_STATE()
    {
        Goto(State.DEACTIVE);
        JxEventListener.Broadcast(GameEvents.EVENT_SPELL_END, Type.HEAL);
        yield return null;
    }
}
