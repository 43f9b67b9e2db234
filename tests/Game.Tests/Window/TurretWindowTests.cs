using System.Globalization;
using System.Numerics;
using Game.Tests.Battle;
using Tests.Shared;

namespace Game.Tests.Window;

/// <summary>The development battle's six turrets in the real window at 540 x 960, in the middle of a volley.</summary>
[Tier(TestTier.Window)]
[Collection("Window")]
public sealed class TurretWindowTests : IDisposable
{
    public TurretWindowTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    [SkippableFact]
    public void Firing_turrets_show_readable_counters_of_the_damage_still_to_come()
    {
        using var window = WindowRun.Open();
        var launcher = LauncherKit.Battle(window.Host, GameMode.NORMAL);
        // As the game master does when play begins: the counters show from the first turn on.
        launcher.HideCannonDamageDigit(false);
        LauncherKit.Harden(100000);
        var weapons = launcher.listSecondaryWeapon;
        Assert.Equal(6, weapons.Count);
        var full = weapons.Select(w => KvInven.Static!.GetCannonFromSlot(w.cannonSlot)!.listSecondaryWeaponAmmo.Count).ToArray();
        LauncherKit.Fire(window.Host, launcher, new Vector3(0.3f, 0f, 1f));
        bool AllFired() => weapons.Select((w, i) => w.listCannonBallCopy.Count < full[i]).All(f => f);
        for (var i = 0; i < 900 && !AllFired(); i++)
        {
            window.StepTo(window.Frame + 1);
        }

        Assert.True(AllFired(), "every turret fired a ball");
        window.CaptureAt(window.Frame + 1);
        // The turrets' own labels; the rest of the battle screen has checks of its own.
        var names = weapons.Select(w => w.name + "/").ToArray();
        var problems = Legibility.Problems(window.Host).Where(p => names.Any(n => p.Contains(n, StringComparison.Ordinal))).ToList();
        Assert.True(problems.Count == 0, "the turret counters are not legible:\n  " + string.Join("\n  ", problems));
        foreach (var w in weapons)
        {
            var text = w.textCounter!;
            Assert.True(text.enabled && text.canvas!.isVisible, $"the counter of turret {w.cannonSlot} shows");
            Assert.True(int.TryParse(text.text, NumberStyles.None, CultureInfo.InvariantCulture, out var shown), $"turret {w.cannonSlot} counter \"{text.text}\"");
            // Between two shots the counter holds what the rest of the copy will deal.
            Assert.Equal(KvWeaponRules.BallDamageSum(w.listCannonBallCopy), shown);
        }

        // Kept beside the binaries to look at; written under a name of this run's own, as runs share them.
        var kept = Path.Combine(AppContext.BaseDirectory, "turrets-mid-volley.png");
        var path = Path.Combine(AppContext.BaseDirectory, $"turrets-mid-volley-{Guid.NewGuid():N}.png");
        window.Session.Renderer.SaveScreenshot(path);
        window.StepTo(window.Frame + 1);
        Assert.True(File.Exists(path) && new FileInfo(path).Length > 10_000, "the screenshot is missing or empty");
        File.Move(path, kept, overwrite: true);
    }
}
