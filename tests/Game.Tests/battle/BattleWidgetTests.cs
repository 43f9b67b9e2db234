/*
 * Follows the battle's loot and number widgets from launch to their end, mostly through the object
 * pool. Launch and pool.Take supply a widget, the host is stepped for a known time, and the
 * LootEar records the gains broadcast on arrival. Boxes, coins and counter digits must end hidden,
 * and where the pool is asked, returned to it as well. Step counts are chosen to fall just before
 * and just after a widget's end, so changing a duration means working them out again.
 */
using System.Numerics;
using Engine;
using Tests.Shared;

namespace Game.Tests.Battle;

/// <summary>Reward boxes, kill coins, counter digits and damage digits.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class BattleWidgetTests : GameStaticsTest
{
    [Fact]
    public void A_box_from_depth_25_falls_straight_then_homes_on_its_target()
    {
        var pool = FieldKit.Pool(host);
        var ear = LootEar.Listen();
        var target = new GameObject("launcher");
        target.transform.position = new Vector3(-8f, 0f, -6f);
        var box = Launch(pool, KvUIBoxGem.Template, new Vector3(6f, 2f, 25f), target);

        var path = new List<Vector3>();
        // Stops as soon as the box hides itself; 500 steps, or 10 s, are the limit for one that
        // never arrives.
        for (var i = 0; i < 500 && box.gameObject.activeSelf; i++)
        {
            host.Step(0.02f);
            path.Add(box.transform.position);
        }

        Assert.False(box.gameObject.activeSelf);
        // Depth 10 parts the two phases: above it x and y must keep their launch values, below it
        // the box may turn.
        var falling = path.TakeWhile(p => p.Z > 10f).ToList();
        Assert.NotEmpty(falling);
        Assert.All(falling, p => Assert.Equal((6f, 2f), (p.X, p.Y)));
        var homing = path.SkipWhile(p => p.Z > 10f).ToList();
        // The target lies at x = -8 and the box starts at 6, so a last x below 6 shows that it
        // steered.
        Assert.True(homing[^1].X < 6f, "the box turns toward the launcher");
        Assert.Equal(["gem 3"], ear.heard);
        // Hiding is not enough: a box still marked as taken would be lost to later launches.
        Assert.False(FieldKit.IsTaken(pool, box.gameObject));
    }

    [Theory]
    [InlineData(KvUIBoxGold.Template, 0f, "gold 3 True False")]
    [InlineData(KvUIBoxParts.Template, -4f, "parts 3")]
    [InlineData(KvUIBoxBullet.Template, 0f, "bullet 3")]
    [InlineData(KvUIBoxStrong.Template, -1f, "strong 3")]
    public void A_box_at_depth_0_or_below_arrives_in_its_first_step(string template, float z, string heard)
    {
        var pool = FieldKit.Pool(host);
        var ear = LootEar.Listen();
        // No target is given, so arrival at this depth must not depend on one.
        var box = Launch(pool, template, new Vector3(1f, 1f, z), null);

        host.Step(0.02f);

        Assert.Equal([heard], ear.heard);
        Assert.False(box.gameObject.activeSelf);
        Assert.False(FieldKit.IsTaken(pool, box.gameObject));
    }

    [Fact]
    public void A_kill_coin_flies_to_the_counter_and_pays_on_arrival()
    {
        var pool = FieldKit.Pool(host);
        var ear = LootEar.Listen();
        var coin = pool.Take(KvUIScore.TemplateName)!;
        coin.SetActive(true);
        coin.transform.position = new Vector3(100f, -300f, 0f);
        var score = coin.GetComponent<KvUIScore>()!;
        var end = new Vector3(-250f, 560f, 0f);

        score.FlyTo(40, Vector3.Zero, end, true, true, 0.85f);
        Assert.Equal("40", score.textScore!.text);
        // 16 steps of 0.05 s make 0.80 s, just short of the 0.85 s flight, so nothing may be paid
        // yet. The two further steps make 0.90 s.
        FieldKit.Steps(host, 0.05f, 16);
        Assert.True(coin.activeSelf);
        Assert.Empty(ear.heard);

        FieldKit.Steps(host, 0.05f, 2);
        Assert.Equal(["gold 40 True True"], ear.heard);
        Assert.False(coin.activeSelf);
        Assert.Equal(end, coin.transform.position);
        // The coin image rests at (-30, 0, 0) within its parent and must be back there after the
        // flight, ready for the next use.
        Assert.Equal(Vector3.Zero, score.imageGold!.transform.localPosition - new Vector3(-30f, 0f, 0f));
    }

    [Theory]
    [InlineData(true, 2.5f, 1.5f)]
    [InlineData(false, 1.5f, 1f)]
    public void A_damage_digit_rises_grows_and_hides_by_its_kind(bool critical, float scale, float hold)
    {
        host.MakeCurrent();
        var block = new GameObject("block");
        var digit = KvUIDamageDigit.Create(block.transform, "digit");
        var normal = digit.textDamage!.color;

        digit.PlayTween(1234, new Vector3(2f, 3f, 4f), 0.4f, critical);
        Assert.True(digit.onActive);
        Assert.Equal("1234", digit.textDamage.text);
        Assert.Equal(critical ? KvUIDamageDigit.CriticalColor : normal, digit.textDamage.color);

        // Four steps fill the 0.4 s given to PlayTween. By then the digit has its full scale and
        // has risen half a unit, from 3 to 3.5.
        FieldKit.Steps(host, 0.1f, 4);
        Assert.Equal(scale, digit.transform.localScale.X, 3);
        Assert.Equal(3.5f, digit.transform.position.Y, 3);

        // The hold is a multiple of 0.4 s. A critical digit lasts 0.6 s and gets round(4 * 0.5) -
        // 1 = 1 step, so it still shows at 0.5 s. A normal one gets -1, no further step, and is
        // already hidden at 0.4 s.
        FieldKit.Steps(host, 0.1f, (int)MathF.Round(4 * (hold - 1f)) - 1);
        Assert.True(digit.textDamage.enabled == critical);
        FieldKit.Steps(host, 0.1f, 2);
        Assert.False(digit.textDamage.enabled);
        Assert.False(digit.onActive);
        // Only the text is switched off; the object stays active under its block, unlike the
        // pooled coins and boxes.
        Assert.True(digit.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(true, 1.75f)]
    [InlineData(false, 1f)]
    public void A_counter_digit_grows_to_its_size_and_goes_back_after_its_fade(bool big, float size)
    {
        var pool = FieldKit.Pool(host);
        var digit = pool.Take(KvGameMaster.DigitEffectYellow)!;
        digit.SetActive(true);
        var effect = digit.GetComponent<KvUIDigitEffect>()!;
        var fade = effect.tweenAlpha!.duration;

        effect.StartEffect(big);
        // Growth is over after a quarter of the fade, and the extra step covers the truncation. A
        // fade of 1 s gives 5 + 1 = 6 steps, or 0.3 s, when the digit is grown but not yet gone.
        FieldKit.Steps(host, 0.05f, (int)(fade * 0.25f / 0.05f) + 1);
        Assert.Equal(size, digit.transform.localScale.X, 3);
        Assert.True(digit.activeSelf);

        FieldKit.Steps(host, 0.05f, (int)(fade / 0.05f));
        Assert.False(digit.activeSelf);
        Assert.False(FieldKit.IsTaken(pool, digit));
    }

    [Fact]
    public void A_counter_digit_started_while_off_goes_back_to_the_pool_unseen()
    {
        var pool = FieldKit.Pool(host);
        var counter = new GameObject("counter");
        var digit = pool.Take(KvGameMaster.DigitEffectRed)!;
        digit.transform.SetParent(counter.transform, false);
        digit.SetActive(true);
        // The digit's own flag stays on, but an inactive parent makes it inactive in the scene.
        // StartEffect must then return it at once, as no step follows here.
        counter.SetActive(false);

        digit.GetComponent<KvUIDigitEffect>()!.StartEffect(false);

        Assert.False(FieldKit.IsTaken(pool, digit));
        Assert.False(digit.GetComponent<KvUIDigitEffect>()!.isRunning);
    }

    [Fact]
    public void The_loot_launchers_count_gains_at_launch_and_fly_boxes_to_the_spawn_point()
    {
        FieldKit.Pool(host);
        host.MakeCurrent();
        var scene = BattleScene.Build();
        var master = KvGameMaster.Static!;

        var gem = master.FlyGemBox(KvUnitBlock.Type.NORMAL, new Vector3(0f, 1f, 30f), true, true)!;
        master.FlyPartsBox(KvUnitBlock.Type.NORMAL, new Vector3(0f, 1f, 30f), true, true);
        master.FlyBulletBox(KvUnitBlock.Type.NORMAL, new Vector3(0f, 1f, 30f), true, true);
        master.FlyWeaponBox(KvUnitBlock.Type.NORMAL, new Vector3(0f, 1f, 30f), true, true);

        // No step has run since the launches, so the sums were raised at launch and not on
        // arrival. The bullet and weapon boxes add to none of the three.
        Assert.Equal((0, 1, 1), (master.stageGoldSum, master.stageGemSum, master.stagePartsSum));
        Assert.Same(scene.spawnPoint!.gameObject, gem.targetObject);
        Assert.Equal("1", gem.textScore!.text);
    }

    /// <summary>
    /// From a thousand up a value is divided by its unit and shown with one decimal, so 1500
    /// becomes 1.5K. Smaller values stay whole, and so does -5000, despite its size.
    /// </summary>
    [Theory]
    [InlineData(999L, "999")]
    [InlineData(-5000L, "-5000")]
    [InlineData(1500L, "1.5K")]
    [InlineData(2_500_000L, "2.5M")]
    [InlineData(3_000_000_000L, "3.0B")]
    [InlineData(1_000_000_000_000L, "1.0T")]
    public void Numbers_are_abbreviated_by_their_size(long value, string text) =>
        Assert.Equal(text, KvGameMaster.DigitWithScaling(value));

    /// <summary>
    /// Launches with an amount of 3, the number expected in the heard messages. The flags true and
    /// false match the "True False" heard for the gold box.
    /// </summary>
    private static KvUIBox Launch(JxObjectPool pool, string template, Vector3 at, GameObject? target)
    {
        var go = pool.Take(template)!;
        go.SetActive(true);
        go.transform.position = at;
        var box = go.GetComponent<KvUIBox>()!;
        box.FlyTo(3, at, target, true, false);
        return box;
    }
}
