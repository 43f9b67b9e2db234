/*
 * Checks what a KvUnit does with its hit points, cached components, id and running routines when
 * its object is switched off and on again, as happens when a unit is reused. Probe derives from
 * the generic base to change health directly and to expose the inherited caches, while Runner is a
 * separate component whose coroutine serves as the control. xUnit creates a new instance of the
 * class for each test, so each test steps its own EngineHost and disposes it afterwards.
 */
using System.Collections;
using Engine;
using Engine.Animation;
using Tests.Shared;

namespace Game.Tests.Battle;

[Tier(TestTier.Host)]
public sealed class KvUnitTests : IDisposable
{
    private readonly EngineHost _host = new(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)))
    {
        RethrowCallbackExceptions = true,
    };

    public enum Mode
    {
        READY,
        RUN,
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_unit_handed_out_again_has_the_hit_points_of_its_last_InitHealth()
    {
        var unit = new GameObject("unit").AddComponent<Probe>();
        // Switched off first, so InitHealth runs on a disabled unit and the enable that follows
        // has to keep its 12.
        unit.gameObject.SetActive(false);
        unit.InitHealth(12);
        unit.gameObject.SetActive(true);

        // 12 - 9 leaves 3 in health while healthBackup stays 12; the second enable must refill
        // from the backup.
        unit.Hit(9);
        unit.gameObject.SetActive(false);
        unit.gameObject.SetActive(true);

        Assert.Equal((12, 12), (unit.GetHealth(), unit.Backup));
    }

    [Fact]
    public void InitHealth_on_an_enabled_unit_fills_the_bar_at_the_new_value()
    {
        var unit = new GameObject("minion").AddComponent<Probe>();
        unit.Hit(1);

        unit.InitHealth(30);

        Assert.Equal((30, 30), (unit.GetHealth(), unit.Backup));
    }

    [Fact]
    public void A_template_with_hit_points_keeps_them_as_its_backup_and_caches_its_components()
    {
        var template = new GameObject("template");
        // Inactive before Probe is added, so the template itself is not enabled and 7 is a plain
        // health value when the copy is made. The copy's first enable takes 7 as its backup, the
        // hit leaves 2, and the second enable restores 7.
        template.SetActive(false);
        template.AddComponent<Rigidbody>();
        var probe = template.AddComponent<Probe>();
        probe.Preset(7);
        var model = new GameObject("model");
        model.transform.SetParent(template.transform);
        var animator = model.AddComponent<Animator>();

        var copy = EngineObject.Instantiate(template).GetComponent<Probe>()!;
        copy.gameObject.SetActive(true);
        copy.Hit(5);
        copy.gameObject.SetActive(false);
        copy.gameObject.SetActive(true);

        Assert.Equal(7, copy.GetHealth());
        Assert.Same(copy.transform, copy.CachedTransform);
        Assert.Same(copy.GetComponent<Rigidbody>(), copy.CachedBody);
        // The animator sits on a child, so the copy has to find the one on its own cloned child;
        // keeping the template's would drive the wrong model.
        Assert.NotSame(animator, copy.CachedAnimator);
        Assert.Same(copy.GetComponentInChildren<Animator>(), copy.CachedAnimator);
    }

    [Fact]
    public void Enabling_stops_the_units_own_routines_but_not_those_others_run_for_it()
    {
        var unit = new GameObject("unit").AddComponent<Probe>();
        var other = new GameObject("spawner").AddComponent<Runner>();
        unit.Goto(Mode.RUN);
        other.StartCoroutine(other.Count());
        _host.Step(1f / 60f);

        unit.gameObject.SetActive(false);
        unit.gameObject.SetActive(true);
        // Read after the off/on cycle, so the comparison covers just the three frames that follow.
        var (ownBefore, otherBefore) = (unit.Steps, other.Steps);
        _host.StepFrames(3, 1f / 60f);

        Assert.Equal(ownBefore, unit.Steps);
        Assert.Equal(otherBefore + 3, other.Steps);
    }

    [Fact]
    public void The_id_is_zero_until_set()
    {
        var unit = new GameObject("unit").AddComponent<Probe>();
        Assert.Equal(0, unit.GetId());

        unit.SetId(1204);

        Assert.Equal(1204, unit.GetId());
    }

    public sealed class Probe : KvUnit<Mode>
    {
        public int Steps;

        public int Backup => healthBackup;

        public Transform? CachedTransform => transformCache;

        public Rigidbody? CachedBody => rigidBodyCache;

        public Animator? CachedAnimator => animatorCache;

        public void Hit(int damage) => health -= damage;

        public void Preset(int value) => health = value;

        private IEnumerator RUN_STATE()
        {
            while (m_State == Mode.RUN)
            {
                Steps++;
                yield return null;
            }
        }
    }

    public sealed class Runner : Behaviour
    {
        public int Steps;

        public IEnumerator Count()
        {
            // Yields before counting: starting the routine adds nothing and each later frame adds
            // one, which gives the exact + 3 in the test.
            while (true)
            {
                yield return null;
                Steps++;
            }
        }
    }
}
