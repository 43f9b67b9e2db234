/*
 * Checks templates: objects built by a registered callback, kept outside the scene and inactive,
 * and copied with Instantiate. Loading a path runs its builder the first time and gives the same
 * object afterwards. Registration is static and needs no host, so each test uses its own folder
 * name (TplA, TplB, TplC) to keep its entries apart.
 */
using Engine.Tests.Core;
using Tests.Shared;

namespace Engine.Tests.Scenes;

[Tier(TestTier.Host)]
public sealed class TemplateTests
{
    private sealed class Box : Behaviour
    {
        public GameObject? lid;
        /// <summary>
        /// Counts Awake calls, so the test can tell a template (0) from a live copy (1).
        /// </summary>
        public int awakes;
        public int hp = 3;

        protected internal override void Awake() => awakes++;
    }

    private sealed class Lid : Behaviour
    {
        public bool awoken;

        protected internal override void Awake() => awoken = true;
    }

    [Fact]
    public void A_template_is_built_once_kept_off_the_scene_and_copied_by_instantiate()
    {
        var builds = 0;
        Templates.Register("TplA/BOX", root =>
        {
            builds++;
            var lid = Templates.AddChild(root, "lid");
            lid.AddComponent<Lid>();
            var box = root.AddComponent<Box>();
            box.lid = lid;
            // Differs from the field's default of 3, so a 9 on the copy proves that values were
            // copied and not initialised anew.
            box.hp = 9;
        });
        using var t = new TestHost();
        var scenes = SceneSystem.Of(t.Host);
        scenes.Register("S2_PLAY", _ => { });

        var template = Resources.Load<GameObject>("TplA/BOX")!;
        Assert.Same(template, Resources.Load<GameObject>("TplA/BOX"));
        Assert.Equal(1, builds);
        // The object is named after the last part of the path.
        Assert.Equal("BOX", template.name);
        Assert.False(template.activeInHierarchy);
        Assert.Equal(0, template.GetComponent<Box>()!.awakes);
        Assert.False(template.GetComponentInChildren<Lid>(includeInactive: true)!.awoken);
        // Find must not see the template, or game code could pick it up in place of a real object.
        Assert.Null(GameObject.Find("BOX"));

        var copy = EngineObject.Instantiate(template);
        var copyBox = copy.GetComponent<Box>()!;
        Assert.True(copy.activeInHierarchy);
        Assert.Null(copy.transform.parent);
        Assert.Equal((1, 9), (copyBox.awakes, copyBox.hp));
        // The reference to the lid must point into the copy; if it still pointed at the template's
        // lid, changing one box would change them all.
        Assert.Same(copy.transform.Find("lid")!.gameObject, copyBox.lid);
        Assert.True(copyBox.lid!.GetComponent<Lid>()!.awoken);

        scenes.LoadNow("S2_PLAY");
        // The copy belonged to the scene being replaced and dies with it, while the template lives
        // on and is not built again.
        Assert.False(copy);
        Assert.True(template);
        Assert.Same(template, Resources.Load<GameObject>("TplA/BOX"));
        Assert.Equal(1, builds);
    }

    [Theory]
    [InlineData("TplB/NOPE")]
    [InlineData("NOPE")]
    [InlineData("")]
    [InlineData("TplB/FAILS")]
    public void An_unknown_or_broken_template_gives_null_and_one_logged_line(string path)
    {
        // This path is known but its builder throws; the caller must see the same result as for an
        // unknown path, not the exception.
        Templates.Register("TplB/FAILS", _ => throw new InvalidOperationException("broken builder"));
        using var t = new TestHost();
        using var log = new LogCapture();

        var template = Resources.Load<GameObject>(path);

        Assert.Null(template);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(path, line.Message);
        // Nothing alive may be left under either name, including a root created before the builder
        // threw.
        Assert.DoesNotContain(t.Host.AllObjects, o => o.name is "NOPE" or "FAILS" && o);
    }

    [Fact]
    public void Load_all_gives_the_templates_of_one_folder_in_registration_order()
    {
        // Two near misses are included: a subfolder, and a folder whose name merely begins with
        // TplC. "two" comes before "one", so sorting by name would fail.
        foreach (var path in new[] { "TplC/two", "TplC/one", "TplC/sub/three", "TplCx/four" })
        {
            Templates.Register(path, _ => { });
        }

        using var t = new TestHost();
        Assert.Equal(["two", "one"], Resources.LoadAll<GameObject>("TplC").Select(g => g.name));
    }
}
