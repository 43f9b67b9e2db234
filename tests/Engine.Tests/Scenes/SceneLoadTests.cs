/*
 * Exercises scene loading on a TestHost whose frames are stepped by hand, so each test can say in
 * which frame a load becomes visible. Scenes are registered as builder callbacks, with a frame
 * count for how long a background load takes, and started with LoadNow, LoadScene or
 * LoadSceneAsync. The nested behaviours play out a boot, title and play flow: BootLogo brings in
 * the title, Starter creates the persistent objects, and Loading asks the persistent PlayLoader
 * for the play scene. The other tests take single rules apart: progress and activation, request
 * timing, reloads and unknown names.
 */
using System.Collections;
using Engine.Tests.Core;
using Tests.Shared;

namespace Engine.Tests.Scenes;

[Tier(TestTier.Host)]
public sealed class SceneLoadTests
{
    // Boot scene: loads the title scene in the background and lets it in after a second of real time.
    private sealed class BootLogo : Behaviour
    {
        protected internal override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            // Taken before the request, so that time spent loading counts towards the second.
            var started = Time.realtimeSinceStartup;
            var op = SceneManager.LoadSceneAsync("S1_LOAD");
            op.allowSceneActivation = false;
            // With activation held back, progress stops at 0.9 and never reaches 1, so waiting for
            // 1 or for isDone here would not end.
            while (op.progress < 0.9f)
            {
                yield return null;
            }

            // Waits only for what is left of the second: a load that took 0.3 s leaves 0.7 s, and
            // one that took 1.4 s leaves 0 instead of a negative wait.
            yield return new WaitForSecondsRealtime(Math.Max(0f, 1f - (Time.realtimeSinceStartup - started)));
            op.allowSceneActivation = true;
            yield return op;
        }
    }

    // Title scene: creates the persistent objects when they are missing.
    private sealed class Starter : Behaviour
    {
        protected internal override void Awake()
        {
            // On a second visit to the title the persistent object is still there, so this check
            // is what prevents a duplicate.
            if (GameObject.Find("01.Global") is null)
            {
                var global = new GameObject("01.Global");
                global.AddComponent<PlayLoader>();
                // PlayLoader's coroutine runs on this object. It has to outlive the title scene,
                // because the title is unloaded while that coroutine is still waiting for its
                // load.
                DontDestroyOnLoad(global);
            }

            if (GameObject.Find("20.ObjectPool") is null)
            {
                DontDestroyOnLoad(new GameObject("20.ObjectPool"));
            }
        }
    }

    private sealed class Loading : Behaviour
    {
        /// <summary>
        /// Done in Start because it needs the object that Starter makes in Awake; without it the
        /// lookup would give null. It runs on each visit to the title, so the one PlayLoader can be
        /// asked several times.
        /// </summary>
        protected internal override void Start() => GameObject.Find("01.Global")!.GetComponent<PlayLoader>()!.LoadPlay();
    }

    // Lives on the persistent object: loads the play scene and holds it until sign-in has finished.
    private sealed class PlayLoader : Behaviour
    {
        /// <summary>
        /// The test sets this from outside to let the play scene in. It stays true afterwards, so a
        /// later load is not held again.
        /// </summary>
        public bool signedIn;
        public AsyncOperation? op;

        public void LoadPlay() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            op = SceneManager.LoadSceneAsync("S2_PLAY");
            yield return null;
            // Activation is only held from the frame after the request. That is early enough here
            // because S2_PLAY takes 5 load frames; a scene with a single load frame can activate
            // in the next frame.
            op.allowSceneActivation = false;
            while (!signedIn)
            {
                yield return null;
            }

            op.allowSceneActivation = true;
            yield return op;
        }
    }

    private sealed class Counter : Behaviour
    {
        public int value;
        public bool destroyed;

        protected internal override void OnDestroy() => destroyed = true;
    }

    private sealed class LoadOnFirstUpdate : Behaviour
    {
        public AsyncOperation? op;

        /// <summary>
        /// The ??= makes the request once, in the first update, and keeps that same operation in
        /// later updates.
        /// </summary>
        protected internal override void Update() => op ??= SceneManager.LoadSceneAsync("B");
    }

    /// <summary>
    /// The trailing o is the object's own truth test, which is false once it is destroyed, so only
    /// living objects count. GameObject.Find gives one match and could not reveal a duplicate.
    /// </summary>
    private static int Count(EngineHost host, string name) => host.AllObjects.Count(o => o.name == name && o);

    [Fact]
    public void Boot_loads_the_title_then_the_play_scene_and_the_persistent_objects_stay()
    {
        using var t = new TestHost();
        var scenes = SceneSystem.Of(t.Host);
        scenes.Register("boot", _ => new GameObject("Logo").AddComponent<BootLogo>());
        scenes.Register("S1_LOAD", _ =>
        {
            new GameObject("Starter").AddComponent<Starter>();
            new GameObject("Loading").AddComponent<Loading>();
        }, loadFrames: 3);
        scenes.Register("S2_PLAY", _ => new GameObject("GameMaster").AddComponent<Counter>(), loadFrames: 5);

        scenes.LoadNow("boot");
        var frames = 0;
        Assert.True(t.Host.StepUntil(() => { frames++; return scenes.activeScene.name == "S1_LOAD"; }, 200, TestHost.Frame));
        // The one-second hold sets the length. The 3 load frames pass inside it and add nothing,
        // and the few extra frames allowed cover the steps around the wait.
        Assert.InRange(frames, 60, 64);
        Assert.Null(GameObject.Find("Logo"));

        var global = GameObject.Find("01.Global")!;
        var pool = GameObject.Find("20.ObjectPool")!;
        var loader = global.GetComponent<PlayLoader>()!;
        // Far more than the 5 load frames, so the scene that is still missing afterwards is held
        // by sign-in and not by loading.
        t.Frames(100);
        Assert.Equal("S1_LOAD", scenes.activeScene.name);
        Assert.Equal(0.9f, loader.op!.progress);
        Assert.False(loader.op.isDone);

        loader.signedIn = true;
        Assert.True(t.Host.StepUntil(() => scenes.activeScene.name == "S2_PLAY", 5, TestHost.Frame));
        Assert.True(loader.op.isDone);
        Assert.Equal(1f, loader.op.progress);
        Assert.Same(global, GameObject.Find("01.Global"));
        Assert.Same(pool, GameObject.Find("20.ObjectPool"));
        Assert.Null(GameObject.Find("Starter"));
        Assert.NotNull(GameObject.Find("GameMaster"));

        // Back to the title and on to play again: the persistent objects are reused, never doubled.
        var firstMaster = GameObject.Find("GameMaster")!;
        SceneManager.LoadScene("S1_LOAD");
        // The name alone would already match the play scene that is being left. Handles count
        // loaded scenes: boot 1, title 2, play 3, title 4, play 5, so 5 proves that a new play
        // scene came in.
        var ok = t.Host.StepUntil(() => scenes.activeScene.name == "S2_PLAY" && scenes.activeScene.handle == 5, 50, TestHost.Frame);
        Assert.True(ok, scenes.activeScene.ToString());
        Assert.Same(global, GameObject.Find("01.Global"));
        Assert.Equal((1, 1), (Count(t.Host, "01.Global"), Count(t.Host, "20.ObjectPool")));
        // The old GameMaster must test as destroyed, so the one found next belongs to the new
        // scene.
        Assert.False(firstMaster);
        Assert.NotNull(GameObject.Find("GameMaster"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    public void A_background_load_climbs_to_point_nine_and_waits_for_activation(int loadFrames)
    {
        using var t = new TestHost();
        var scenes = SceneSystem.Of(t.Host);
        scenes.Register("A", _ => new GameObject("a"));
        scenes.Register("B", _ => new GameObject("b"), loadFrames);
        scenes.LoadNow("A");

        var op = SceneManager.LoadSceneAsync("B");
        op.allowSceneActivation = false;
        var seen = new List<float>();
        // Runs 20 frames past the end of loading to show that progress stays put while activation
        // is held.
        for (var i = 0; i < loadFrames + 20; i++)
        {
            t.Frames();
            seen.Add(op.progress);
        }

        // Equal to its own sorted copy means that progress never went down.
        Assert.Equal(seen.OrderBy(p => p), seen);
        // Index loadFrames - 1 is the sample after the last load frame: with 3 load frames,
        // seen[2] is the first at 0.9 and seen[1] is still below it. With 1 load frame there is no
        // earlier sample, hence the short circuit below.
        Assert.Equal(0.9f, seen[loadFrames - 1]);
        Assert.True(loadFrames == 1 || seen[loadFrames - 2] < 0.9f);
        Assert.False(op.isDone);
        // Until activation the old scene stays whole and nothing of the new one has been built.
        Assert.NotNull(GameObject.Find("a"));
        Assert.Null(GameObject.Find("b"));

        op.allowSceneActivation = true;
        t.Frames();
        Assert.True(op.isDone);
        Assert.False(op.failed);
        Assert.Equal(1f, op.progress);
        Assert.Null(GameObject.Find("a"));
        Assert.Equal("B", GameObject.Find("b")!.sceneName);
    }

    [Fact]
    public void Activation_never_comes_in_the_frame_of_the_request()
    {
        using var t = new TestHost();
        var scenes = SceneSystem.Of(t.Host);
        LoadOnFirstUpdate? asker = null;
        scenes.Register("A", _ => asker = new GameObject("a").AddComponent<LoadOnFirstUpdate>());
        // One load frame is the shortest load used here, which makes this the tightest case for
        // the rule.
        scenes.Register("B", _ => new GameObject("b"), loadFrames: 1);
        scenes.LoadNow("A");

        t.Frames();
        Assert.NotNull(asker!.op);
        // The request was made inside this frame's Update, so the load may not complete before the
        // next frame.
        Assert.False(asker.op.isDone);
        Assert.Equal("A", scenes.activeScene.name);

        t.Frames();
        Assert.True(asker.op.isDone);
        Assert.Equal("B", scenes.activeScene.name);
    }

    [Fact]
    public void A_reloaded_scene_starts_fresh_while_persistent_objects_keep_their_state()
    {
        using var t = new TestHost();
        var scenes = SceneSystem.Of(t.Host);
        scenes.Register("S2_PLAY", _ => new GameObject("GameMaster").AddComponent<Counter>());
        // Made before any scene is loaded and marked through its component; the whole object must
        // survive both loads below.
        var keeper = new GameObject("keeper").AddComponent<Counter>();
        EngineObject.DontDestroyOnLoad(keeper);
        keeper.value = 7;
        scenes.LoadNow("S2_PLAY");
        var first = GameObject.Find("GameMaster")!.GetComponent<Counter>()!;
        first.value = 5;
        var child = new GameObject("child");
        // Added by the test and not by the scene builder, so it can only go away along with its
        // parent.
        child.transform.SetParent(first.transform);

        SceneManager.LoadScene("S2_PLAY");
        t.Frames();

        var second = GameObject.Find("GameMaster")!.GetComponent<Counter>()!;
        Assert.NotSame(first, second);
        Assert.Equal(0, second.value);
        Assert.True(first.destroyed);
        Assert.False(child);
        Assert.Equal(7, keeper.value);
        Assert.True(keeper.isActiveAndEnabled);
        Assert.Equal(2, scenes.activeScene.handle);
    }

    [Fact]
    public void An_unknown_scene_is_logged_once_and_changes_nothing()
    {
        using var t = new TestHost();
        var scenes = SceneSystem.Of(t.Host);
        scenes.Register("A", _ => new GameObject("a"));
        scenes.LoadNow("A");
        // Capture starts after the setup, so only the lines of the two failed requests are
        // counted.
        using var log = new LogCapture();

        var op = SceneManager.LoadSceneAsync("S9_NOWHERE");
        SceneManager.LoadScene("S9_NOWHERE");
        t.Frames(3);

        // A failed load still counts as done, so a coroutine that waits for it goes on; failed
        // tells the two outcomes apart.
        Assert.True(op.isDone);
        Assert.True(op.failed);
        // One line for each of the two requests, and none repeated during the three frames that
        // follow.
        Assert.Equal(2, log.Of(LogLevel.Error).Count(l => l.Contains("S9_NOWHERE", StringComparison.Ordinal)));
        Assert.Equal("A", scenes.activeScene.name);
        Assert.NotNull(GameObject.Find("a"));
    }
}
