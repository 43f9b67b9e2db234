/*
 * Checks the order and timing of the events that spells raise, and when a kind may be cast again.
 * Tests cast through the kit's manager, step until an expected event is heard, and compare the
 * recorded list and its times. Two things are tracked apart: the manager's current spell, seen
 * through OnSpell, and each component's own onActive. Several tests exist because these two end at
 * different moments.
 */
using Engine;
using Tests.Shared;
using Type = Game.KvSpell.Type;

namespace Game.Tests.Battle;

/// <summary>The spell protocol in game time: who raises what, when, and when a kind may be cast again.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KvSpellTimelineTests
{
    /// <summary>
    /// One simulated frame, used as the unit of tolerance, because an event can only be raised on a
    /// frame.
    /// </summary>
    private const float Frame = BoardFixture.Frame;

    [Fact]
    public void A_meteor_starts_skills_one_frame_later_strikes_a_tenth_after_and_ends_three_and_a_quarter_seconds_on()
    {
        using var kit = new SpellKit();
        kit.Manager.Spell_Thunder();
        // No frame has run since the cast, so this is still the time of the cast.
        var start = Time.time;
        Assert.True(kit.Until(() => kit.Ear.Protocol().Contains("END METHO"), 5f));

        Assert.Equal(
            ["START METHO", "PRINCESS METHO", "SKILL_ON METHO", "EFFECT METHO", "END METHO", "SKILL_OFF METHO"],
            kit.Ear.Protocol());
        var on = kit.Ear.When("SKILL_ON METHO");
        var effect = kit.Ear.When("EFFECT METHO");
        var end = kit.Ear.When("END METHO");
        Assert.Equal(Time.frameCount, end.Frame);
        // Half a frame to one and a half leaves room for exactly one frame of delay.
        Assert.InRange(on.Time - start, Frame * 0.5f, Frame * 1.5f);
        // A wait ends on the first frame at or past its length, so it may run up to one frame
        // over; 1e-4 absorbs float error.
        Assert.InRange(effect.Time - on.Time, 0.1f - 1e-4f, 0.1f + Frame + 1e-4f);
        Assert.InRange(end.Time - effect.Time, 3.25f - 1e-4f, 3.25f + Frame + 1e-4f);
        Assert.Equal(kit.Ear.When("SKILL_OFF METHO").Frame, end.Frame);
        Assert.Contains(SOUND_FX.SPELL_START, kit.Ear.sounds);
    }

    [Fact]
    public void Heal_raises_its_effect_first_and_ends_itself_about_two_seconds_later()
    {
        using var kit = new SpellKit();
        kit.Manager.Spell_Heal();
        // Both events are heard before any frame is stepped, so they are raised inside the cast
        // call itself.
        Assert.Equal(["EFFECT HEAL", "START HEAL"], kit.Ear.Protocol());
        Assert.True(kit.Manager.OnSpell());
        Assert.True(kit.Spell<KvSpellHeal>().onActive);

        var effect = kit.Ear.When("EFFECT HEAL").Time;
        Assert.True(kit.Until(() => kit.Ear.Protocol().Contains("END HEAL"), 4f));
        // Two frames of slack here, against one for the meteor.
        Assert.InRange(kit.Ear.When("END HEAL").Time - effect, 2f - 1e-4f, 2f + (2 * Frame));
        Assert.Equal(["EFFECT HEAL", "START HEAL", "RECOVER_HP", "END HEAL"], kit.Ear.Protocol());
        Assert.False(kit.Manager.OnSpell());
        Assert.False(kit.Spell<KvSpellHeal>().onActive);
        Assert.True(kit.Manager.CanSpell(Type.HEAL));
    }

    [Fact]
    public void The_fireball_raises_no_spell_event_only_its_sound()
    {
        using var kit = new SpellKit();
        kit.Manager.Spell_Fireball(2);
        Assert.True(kit.Until(() => kit.Spell<KvSpellFireball>().GetState() == KvSpell.State.DEACTIVE, 6f));

        // With no protocol events, the fireball never becomes the manager's current spell either.
        Assert.Empty(kit.Ear.Protocol());
        Assert.Equal([SOUND_FX.SPELL_FIRE], kit.Ear.sounds);
        Assert.False(kit.Manager.OnSpell());
    }

    [Fact]
    public void The_meteor_stays_uncastable_after_the_overlay_ends_until_its_component_has_passed_DEACTIVE()
    {
        using var kit = new SpellKit();
        var meteor = kit.Spell<KvSpellThunder>();
        Assert.True(kit.Manager.CanSpell(Type.METHO));
        kit.Manager.Spell_Thunder();
        Assert.False(kit.Manager.CanSpell(Type.METHO));

        // The overlay has ended and OnSpell is false, yet the meteor component is still active.
        // Casting needs both to be clear for that kind, so METHO stays blocked while SPEAR_TRAP is
        // free.
        Assert.True(kit.Until(() => kit.Ear.Protocol().Contains("END METHO"), 5f));
        Assert.False(kit.Manager.OnSpell());
        Assert.True(meteor.onActive);
        Assert.False(kit.Manager.CanSpell(Type.METHO));
        Assert.True(kit.Manager.CanSpell(Type.SPEAR_TRAP));

        Assert.True(kit.Until(() => kit.Manager.CanSpell(Type.METHO), 3f));
        Assert.Equal(KvSpell.State.DEACTIVE, meteor.GetState());
    }

    [Fact]
    public void A_second_strong_while_one_is_on_plays_the_animation_but_the_component_ignores_it()
    {
        using var kit = new SpellKit();
        kit.Manager.Spell_Strong();
        // Strong does not occupy the manager's current spell, which is why a second one gets
        // through below.
        Assert.False(kit.Manager.OnSpell());
        kit.Fx.Seconds(0.5f);
        Assert.True(kit.Spell<KvSpellStrong>().onActive);

        kit.Manager.Spell_Strong();
        // Two SKILL_OFF events mean that both animations have played to their end.
        Assert.True(kit.Until(() => kit.Ear.Protocol().Count(static e => e == "SKILL_OFF STRONG") == 2, 6f));

        // The effect event comes twice but the firing sound once, which shows that the active
        // component ignored the second effect.
        Assert.Equal(2, kit.Ear.Protocol().Count(static e => e == "EFFECT STRONG"));
        Assert.Equal(1, kit.Ear.sounds.Count(static s => s == SOUND_FX.STRONG_FIRE));
    }

    [Fact]
    public void A_strong_box_during_a_meteor_the_meteors_end_clears_the_spell_and_releases_the_board_while_strong_goes_on()
    {
        using var kit = new SpellKit();
        kit.Manager.Spell_Thunder();
        // The meteor lasts a little over three seconds, so a strong cast after one second overlaps
        // it.
        kit.Fx.Seconds(1f);
        kit.Manager.Spell_Strong();
        Assert.True(kit.Fx.Board.pauseMove);

        Assert.True(kit.Until(() => kit.Ear.Protocol().Contains("END METHO"), 5f));
        // The meteor's end frees the board and the manager even though strong is still playing.
        Assert.False(kit.Manager.OnSpell());
        Assert.False(kit.Fx.Board.pauseMove);
        // One spell is still counted, which keeps the overlay active until SKILL_OFF STRONG.
        Assert.Equal(1, kit.Princess.RunningSpells);
        Assert.True(kit.Princess.gameObject.activeSelf);
        Assert.DoesNotContain("END STRONG", kit.Ear.Protocol());

        Assert.True(kit.Until(() => kit.Ear.Protocol().Contains("SKILL_OFF STRONG"), 2f));
        Assert.False(kit.Princess.gameObject.activeSelf);
    }

    [Fact]
    public void A_second_spell_component_of_one_kind_is_logged_and_ignored_and_the_hub_is_still_made()
    {
        using var fx = new BoardFixture();
        var holder = new GameObject("holder");
        var first = holder.AddComponent<KvSpellHeal>();
        holder.AddComponent<KvSpellHeal>();
        var logged = new List<string>();
        KvSpellManager manager;
        using (Debug.AddSink((_, message) => logged.Add(message)))
        {
            // The hub is added last, so both heal components are already there for it to collect;
            // the first one found keeps the entry.
            manager = holder.AddComponent<KvSpellManager>();
        }

        Assert.Same(first, manager.dicSpell[Type.HEAL]);
        Assert.Single(manager.dicSpell);
        Assert.Contains(logged, static l => l.Contains("second spell component", StringComparison.Ordinal));
        Assert.False(manager.CanSpell(Type.METHO));
        // There is no fireball component in this hub; the call passes the test by not throwing.
        manager.Spell_Fireball(0);
    }
}
