/*
 * Checks the princess overlay that paces the spells: which camera layers it hides, what it raises
 * when a run is left midway, and when her figure is visible. Spells are cast through the kit or
 * events are broadcast by hand, and frames are stepped to watch the result. The last test covers a
 * separate part, the princess model, whose light fades and returns as she turns.
 */
using Engine.Animation;
using Tests.Shared;
using Type = Game.KvSpell.Type;

namespace Game.Tests.Battle;

/// <summary>The princess overlay as the spells' clock: the camera's layers, leaving a run, her figure; and the model's light.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KvUIAnimationPrincessTests
{
    [Fact]
    public void A_meteor_hides_level_and_ground_from_one_frame_after_its_start_to_its_end()
    {
        using var kit = new SpellKit();
        kit.Manager.Spell_Thunder();
        // The cast leaves the layers alone in its own frame; they go one frame later, together
        // with SKILL_ON.
        Assert.True(kit.Shows("level") && kit.Shows("ground"));

        kit.Fx.Frames(1);
        Assert.False(kit.Shows("level"));
        Assert.False(kit.Shows("ground"));
        Assert.True(kit.Shows("enemy"));
        while (!kit.Ear.Protocol().Contains("END METHO"))
        {
            // Checked on each frame before the end, so a layer that flickers back midway is
            // caught. The frame that raises the end leaves the loop first.
            Assert.False(kit.Shows("level") || kit.Shows("ground"));
            kit.Fx.Frames(1);
        }

        Assert.True(kit.Shows("level") && kit.Shows("ground"));
    }

    [Theory]
    [InlineData(Type.SPEAR_TRAP)]
    [InlineData(Type.STRONG)]
    public void A_spear_trap_or_strong_hides_nothing_but_adds_both_layers_back_at_its_end(Type type)
    {
        using var kit = new SpellKit();
        if (type == Type.STRONG)
        {
            kit.Manager.Spell_Strong();
        }
        else
        {
            kit.Manager.Spell_SpearTrap();
        }

        kit.Fx.Seconds(1f);
        Assert.True(kit.Shows("level") && kit.Shows("ground"));
        // The spell has hidden nothing, so the layers are removed by hand. Without this the last
        // check would pass even if the end restored nothing.
        KvSpell.SetMainCameraLayers(false, "level", "ground");

        Assert.True(kit.Until(() => kit.Ear.Protocol().Contains("END " + type), 5f));
        Assert.True(kit.Shows("level") && kit.Shows("ground"));
    }

    [Fact]
    public void Leaving_the_run_during_a_meteor_raises_the_end_events_at_once_with_METHO()
    {
        using var kit = new SpellKit();
        kit.Manager.Spell_Thunder();
        kit.Fx.Seconds(1f);
        // Drops the events of the cast, so that only those raised by leaving remain.
        kit.Ear.heard.Clear();

        JxEventListener.Broadcast("EVENT_GOTO_IDLE");

        // Leaving raises SKILL_OFF before END, the reverse of a meteor that runs to its end.
        Assert.Equal(["SKILL_OFF METHO", "END METHO"], kit.Ear.Protocol());
        Assert.False(kit.Manager.OnSpell());
        Assert.False(kit.Fx.Board.pauseMove);
        Assert.True(kit.Shows("level") && kit.Shows("ground"));
        Assert.False(kit.Princess.gameObject.activeSelf);

        // The cut-off animation raises nothing more; the meteor component finishes on its own.
        Assert.True(kit.Until(() => !kit.Spell<KvSpellThunder>().onActive, 5f));
        Assert.Equal(["SKILL_OFF METHO", "END METHO"], kit.Ear.Protocol());
    }

    [Fact]
    public void Leaving_a_run_that_never_played_a_spell_raises_the_end_events_with_END()
    {
        using var kit = new SpellKit();
        JxEventListener.Broadcast("EVENT_GOTO_IDLE");
        // The second word is the spell type. With no spell played, the overlay reports END where a
        // meteor run reports METHO.
        Assert.Equal(["SKILL_OFF END", "END END"], kit.Ear.Protocol());
        Assert.Equal(5, (int)kit.Princess.CurSpell);
    }

    [Fact]
    public void Her_figure_shows_during_a_spell_and_the_ending_and_hides_at_their_end()
    {
        using var kit = new SpellKit();
        var princess = kit.Princess;
        // Assert.All passes on an empty array, so this check gives the ones after it their
        // meaning.
        Assert.NotEmpty(princess.arrayRenderer);
        Assert.All(princess.arrayRenderer, static g => Assert.False(g.enabled));

        kit.Manager.Spell_Strong();
        kit.Fx.Seconds(1f);
        Assert.All(princess.arrayRenderer, static g => Assert.True(g.enabled));
        Assert.Equal(KvUIAnimationPrincess.SpellSpot, princess.GetComponent<Engine.UI.RectTransform>()!.anchoredPosition);
        // After a spell the overlay switches itself off, and her renderers must go off with it.
        Assert.True(kit.Until(() => !princess.gameObject.activeSelf, 4f));
        Assert.All(princess.arrayRenderer, static g => Assert.False(g.enabled));

        JxEventListener.Broadcast("EVENT_UI_PRINCESS_ENDING");
        // Unlike a spell, the ending does not run out: after three seconds she is still there, and
        // only the ended event hides her.
        kit.Fx.Seconds(3f);
        Assert.True(princess.gameObject.activeSelf);
        Assert.All(princess.arrayRenderer, static g => Assert.True(g.enabled));
        Assert.True(princess.tearRoot!.activeSelf);
        Assert.Equal(princess.faceEnding, princess.faceImage!.color);
        Assert.True(princess.animControl!.IsTriggerSet("gameover"));

        JxEventListener.Broadcast("EVENT_UI_ENDING_EVENT_ENDED");
        // Read without stepping a frame, so the event must act at once. The face colour and scale
        // must also be back to normal, ready for the next spell.
        Assert.False(princess.gameObject.activeSelf);
        Assert.All(princess.arrayRenderer, static g => Assert.False(g.enabled));
        Assert.Equal(princess.faceNormal, princess.faceImage.color);
        Assert.Equal(princess.initLocalScale, princess.transform.localScale);
    }

    [Fact]
    public void Turning_back_fades_the_light_even_when_it_is_off_and_sets_the_trigger()
    {
        using var fx = new BoardFixture();
        var model = KvSpellStage.AddPrincessModel(System.Numerics.Vector3.Zero);
        fx.Frames(1);
        var animator = model.GetComponent<Animator>()!;
        // The light starts dark and off, so the brightness read later must come from the turn
        // itself.
        model.m_light!.intensity = 0f;
        model.m_objLight!.SetActive(false);

        JxEventListener.Broadcast("EVENT_PRINCESS_ANIMATION", "turn_back");
        Assert.True(animator.IsTriggerSet("turn_back"));
        fx.Frames(1);
        // The fade restarts from full: near 1 after one frame, around half after 0.5 seconds, and
        // off a little past one second.
        Assert.InRange(model.m_light.intensity, 0.95f, 1f);
        fx.Seconds(0.5f);
        Assert.InRange(model.m_light.intensity, 0.4f, 0.55f);
        fx.Seconds(0.55f);
        Assert.False(model.m_objLight.activeSelf);

        JxEventListener.Broadcast("EVENT_PRINCESS_ANIMATION", "turn_front");
        // Turning to the front restores the light at once and also clears the pending turn_back
        // trigger.
        Assert.True(model.m_objLight.activeSelf);
        Assert.Equal(1f, model.m_light.intensity);
        Assert.True(animator.IsTriggerSet("turn_front"));
        Assert.False(animator.IsTriggerSet("turn_back"));
        // Longer than the whole fade, so a fade still running from the turn back would dim the
        // light again and be noticed.
        fx.Seconds(1.5f);
        Assert.Equal(1f, model.m_light.intensity);
        Assert.True(model.m_objLight.activeSelf);
    }
}
