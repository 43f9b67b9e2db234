/*
 * Checks how the engine runs the life of its objects, using small Behaviour subclasses that record
 * the callbacks they receive. A test makes a TestHost, builds GameObjects that join it as the
 * current host, steps frames, and compares what was recorded. LifecycleTests covers callback
 * order, lookup, cloning, destruction and fixed steps, while ActivationTests looks at what
 * callbacks can see of their tree as it goes live. Recorder writes to one static log, so its tests
 * take a lock on it and clear it before use.
 */
using Tests.Shared;

namespace Engine.Tests.Core;

[Tier(TestTier.Host)]
public class LifecycleTests
{
    /// <summary>
    /// Logs each callback as "tag:callback" in one list, so that the order across several objects
    /// can be compared too.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public static List<string> Log { get; } = [];

        public string Tag2 { get; set; } = "";

        /// <summary>
        /// Runs after the Update line is logged, so lines caused by the hook come after it.
        /// </summary>
        public Action<Recorder>? OnUpdate { get; set; }

        public Action<Recorder>? OnAwake { get; set; }

        protected internal override void Awake() { Log.Add(Tag2 + ":Awake"); OnAwake?.Invoke(this); }

        protected internal override void OnEnable() => Log.Add(Tag2 + ":OnEnable");

        protected internal override void Start() => Log.Add(Tag2 + ":Start");

        protected internal override void FixedUpdate() => Log.Add(Tag2 + ":FixedUpdate");

        protected internal override void Update() { Log.Add(Tag2 + ":Update"); OnUpdate?.Invoke(this); }

        protected internal override void LateUpdate() => Log.Add(Tag2 + ":LateUpdate");

        protected internal override void OnDisable() => Log.Add(Tag2 + ":OnDisable");

        protected internal override void OnDestroy() => Log.Add(Tag2 + ":OnDestroy");
    }

    /// <summary>
    /// The tag is set only after AddComponent returns. On an active object Awake and OnEnable have
    /// already run by then and are logged without a tag, as ":Awake" and ":OnEnable".
    /// </summary>
    private static Recorder Add(GameObject go, string tag)
    {
        var r = go.AddComponent<Recorder>();
        r.Tag2 = tag;
        return r;
    }

    [Fact]
    public void CallbacksRunInEngineOrder()
    {
        using var t = new TestHost();
        lock (Recorder.Log)
        {
            Recorder.Log.Clear();
            var go = new GameObject("a");
            // Keeps Awake from running inside AddComponent, so the tag is in place for the first
            // line.
            go.SetActive(false);
            Add(go, "a");
            Assert.Empty(Recorder.Log);
            go.SetActive(true);
            // A frame of 0.02 s holds exactly one fixed step. A frame of 1/60 s is shorter than
            // that step and might hold none.
            t.Host.Step(0.02f);
            // OnDisable runs here, so destroying the object afterwards adds only OnDestroy to the
            // log.
            go.SetActive(false);
            EngineObject.Destroy(go);
            Assert.True(go); // still alive until the end of the frame
            t.Frames();
            Assert.False(go);
            // The variable still refers to the object. The engine's own == and bool conversion
            // report a destroyed object as null.
            Assert.True(go == null);
            Assert.Equal(
                ["a:Awake", "a:OnEnable", "a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy"],
                Recorder.Log);
            Recorder.Log.Clear();
        }
    }

    [Fact]
    public void ObjectsCreatedAndDestroyedInsideCallbacksFollowTheSameRules()
    {
        using var t = new TestHost();
        lock (Recorder.Log)
        {
            Recorder.Log.Clear();
            var spawner = new GameObject("s");
            GameObject? spawned = null;
            var s = Add(spawner, "s");
            s.OnUpdate = r =>
            {
                // "is null" tests the reference itself and not the engine's ==. With == the
                // destroyed child would count as null in frame 4 and a second one would be made.
                if (spawned is null)
                {
                    spawned = new GameObject("child");
                    var c = spawned.AddComponent<Recorder>();
                    c.Tag2 = "c";
                }
                else if (Time.frameCount == 3)
                {
                    // Destroy waits for the end of the frame, so the child still gets its Update
                    // and LateUpdate in frame 3.
                    EngineObject.Destroy(spawned);
                }
            };
            t.Frames(4);
            // Skips the spawner's own untagged Awake and OnEnable, which the filter for lines
            // starting with a colon would otherwise take for the child's.
            var childLines = Recorder.Log.Skip(2).Where(l => l.StartsWith("c:", StringComparison.Ordinal) || l.StartsWith(':')).ToList();
            // Created during frame 1's Update: awake and enable at once, start and first update next frame.
            Assert.Equal([":Awake", ":OnEnable", "c:Start", "c:Update", "c:LateUpdate", "c:Update", "c:LateUpdate", "c:OnDisable", "c:OnDestroy"],
                childLines.Where(l => !l.EndsWith("FixedUpdate", StringComparison.Ordinal)));
            Recorder.Log.Clear();
        }
    }

    [Fact]
    public void DisabledBehaviourGetsAwakeButNoStartUntilEnabled()
    {
        using var t = new TestHost();
        lock (Recorder.Log)
        {
            Recorder.Log.Clear();
            var go = new GameObject("x");
            go.SetActive(false);
            var r = go.AddComponent<Recorder>();
            r.Tag2 = "x";
            // Disabled before the object goes active, so activation runs Awake alone.
            r.enabled = false;
            go.SetActive(true);
            t.Frames(2);
            // Compared without a filter, so a FixedUpdate on the disabled behaviour would fail the
            // test as well.
            Assert.Equal(["x:Awake"], Recorder.Log);
            r.enabled = true;
            t.Frames();
            Assert.Equal(["x:Awake", "x:OnEnable", "x:Start", "x:Update", "x:LateUpdate"], Recorder.Log.Where(l => !l.EndsWith("FixedUpdate", StringComparison.Ordinal)));
            Recorder.Log.Clear();
        }
    }

    [Fact]
    public void ChildrenFollowTheParentsActivation()
    {
        using var t = new TestHost();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        parent.SetActive(false);
        // activeSelf is the child's own flag and stays as it was, while activeInHierarchy also
        // depends on the parents. Find passes over objects that are inactive in this second sense.
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);
        Assert.Null(GameObject.Find("c"));
        parent.SetActive(true);
        Assert.Same(child, GameObject.Find("c"));
        Assert.Same(child, GameObject.Find("p/c"));
    }

    /// <summary>
    /// Without a leading slash the first name may match at any depth, and with one it must be a
    /// root. Each further name must be a direct child, so "monster/hand" finds nothing with the arm
    /// in between.
    /// </summary>
    [Theory]
    [InlineData("hand", "hand")]
    [InlineData("arm/hand", "hand")]
    [InlineData("monster/arm/hand", "hand")]
    [InlineData("/monster/arm/hand", "hand")]
    [InlineData("/monster", "monster")]
    [InlineData("/arm/hand", null)]
    [InlineData("/hand", null)]
    [InlineData("monster/hand", null)]
    public void FindWalksPathsFromAnyObjectOrFromARootWithALeadingSlash(string path, string? expected)
    {
        using var t = new TestHost();
        var monster = new GameObject("monster");
        var arm = new GameObject("arm");
        arm.transform.SetParent(monster.transform);
        new GameObject("hand").transform.SetParent(arm.transform);
        Assert.Equal(expected, GameObject.Find(path)?.name);
    }

    /// <summary>
    /// Adds and removes objects from within application callbacks, so the host has to cope with its
    /// set of behaviours changing while it is sending to them.
    /// </summary>
    private sealed class Pauser : Behaviour
    {
        public List<string> Seen { get; } = [];

        protected internal override void OnApplicationPause(bool paused)
        {
            Seen.Add("pause:" + paused);
            if (paused)
            {
                // What a pause menu does: build a popup, drop an old one at once.
                new GameObject("menu").AddComponent<Pauser>();
                EngineObject.DestroyImmediate(GameObject.Find("old"));
            }
        }

        protected internal override void OnApplicationQuit()
        {
            Seen.Add("quit");
            new GameObject("farewell");
        }
    }

    [Fact]
    public void ApplicationCallbacksMayCreateAndDestroyObjects()
    {
        using var t = new TestHost();
        var first = new GameObject("first").AddComponent<Pauser>();
        new GameObject("old").AddComponent<Pauser>();
        t.Host.SendApplicationPause(true);
        t.Host.SendApplicationPause(false);
        t.Host.Quit();
        Assert.Equal(["pause:True", "pause:False", "quit"], first.Seen);
        // The menu made during the pause hears only the messages sent after it. If it also got
        // that first pause, it would build another menu, and that one the next.
        Assert.Equal(["pause:False", "quit"], GameObject.Find("menu")!.GetComponent<Pauser>()!.Seen);
    }

    /// <summary>
    /// Gives Instantiate one field of each kind to copy: a reference into the tree, a list, an
    /// array and a plain value.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public GameObject? Part;
        public List<int> Numbers = [1, 2];
        public int[] Scores = [3, 4];
        public int Value;
    }

    [Fact]
    public void InstantiateCopiesTheTreeAndRemapsInnerReferences()
    {
        using var t = new TestHost();
        var template = new GameObject("tpl");
        var part = new GameObject("part");
        part.transform.SetParent(template.transform);
        part.transform.localPosition = new System.Numerics.Vector3(1, 2, 3);
        var holder = template.AddComponent<Holder>();
        holder.Part = part;
        holder.Value = 7;

        var copy = EngineObject.Instantiate(template);
        var copyHolder = copy.GetComponent<Holder>()!;
        Assert.NotSame(holder, copyHolder);
        Assert.Equal(7, copyHolder.Value);
        // A reference to an object inside the template must lead to its counterpart in the copy,
        // or the copy would go on steering the template's part.
        Assert.Same(copy.transform.Find("part")!.gameObject, copyHolder.Part);
        // The list and the array must be new objects, so that changing one in the copy leaves the
        // template alone.
        Assert.NotSame(holder.Numbers, copyHolder.Numbers);
        Assert.NotSame(holder.Scores, copyHolder.Scores);
        Assert.Equal(holder.Scores, copyHolder.Scores);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copyHolder.Part!.transform.localPosition);
        Assert.True(copyHolder.isActiveAndEnabled);
    }

    /// <summary>
    /// Two details are easy to lose in copying: the comparers that ignore case, and the stack's
    /// order. A Stack lists its newest item first, so building a new one from that listing would
    /// turn it upside down.
    /// </summary>
    private sealed class Containers : Behaviour
    {
        public Dictionary<string, GameObject?> Named = new(StringComparer.OrdinalIgnoreCase);
        public HashSet<string> Seen = new(StringComparer.OrdinalIgnoreCase) { "a" };
        public Queue<int> Waiting = new([1, 2, 3]);
        public Stack<int> Undo = new([1, 2, 3]);
    }

    [Fact]
    public void InstantiateGivesEachCopyItsOwnContainers()
    {
        using var t = new TestHost();
        var template = new GameObject("tpl");
        var part = new GameObject("part");
        part.transform.SetParent(template.transform);
        var c = template.AddComponent<Containers>();
        c.Named["part"] = part;
        var copy = EngineObject.Instantiate(template).GetComponent<Containers>()!;
        // Only the copy is changed from here on, so any of these entries turning up in the
        // template would reveal a shared container.
        copy.Named["more"] = null;
        copy.Seen.Add("b");
        copy.Waiting.Enqueue(4);
        copy.Undo.Push(4);
        Assert.Equal(["part"], c.Named.Keys);
        Assert.Equal(["a"], c.Seen);
        Assert.Equal([1, 2, 3], c.Waiting);
        Assert.Equal([3, 2, 1], c.Undo);
        // The lookup in capitals works only if the comparer came along, and the value shows that
        // references inside a dictionary are remapped too.
        Assert.Same(copy.transform.Find("part")!.gameObject, copy.Named["PART"]);
        Assert.Contains("A", copy.Seen);
        Assert.Equal([1, 2, 3, 4], copy.Waiting);
        Assert.Equal([4, 3, 2, 1], copy.Undo);
    }

    /// <summary>
    /// Under a parent scaled by 0.5, keeping the local values leaves scale 1 and moves x from 4 to
    /// 2. Keeping the world placement needs a local scale of 1 / 0.5 = 2 and leaves x at 4.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 2f)]
    public void InstantiateUnderAParentKeepsLocalOrWorldScale(bool worldPositionStays, float expectedLocalScale)
    {
        using var t = new TestHost();
        var template = new GameObject("tpl");
        template.transform.position = new System.Numerics.Vector3(4, 0, 0);
        var parent = new GameObject("parent").transform;
        parent.localScale = new System.Numerics.Vector3(0.5f, 0.5f, 0.5f);
        var copy = EngineObject.Instantiate(template, parent, worldPositionStays);
        Assert.Equal(expectedLocalScale, copy.transform.localScale.X, 4);
        Assert.Equal(worldPositionStays ? 4f : 2f, copy.transform.position.X, 4);
    }

    [Fact]
    public void DestroyGoesToTheObjectsOwnHost()
    {
        using var a = new TestHost();
        var go = new GameObject("a-object");
        // The second host is now the current one, so Destroy has to go by the object's own host.
        // Only a is stepped below, and a request queued with b would not be carried out.
        using var b = new TestHost();
        EngineObject.Destroy(go);
        a.Frames();
        Assert.False(go);
        Assert.Empty(a.Host.AllObjects);
    }

    [Fact]
    public void DestroyedComponentComparesEqualToNull()
    {
        using var t = new TestHost();
        var go = new GameObject("g");
        var h = go.AddComponent<Holder>();
        EngineObject.Destroy(h);
        t.Frames();
        Assert.True(h == null);
        Assert.False(h);
        Assert.Null(go.GetComponent<Holder>());
        // Destroying a component leaves its object alive.
        Assert.True(go);
    }

    /// <summary>
    /// Asks for destruction again from OnDisable, which runs while the first destruction is under
    /// way. Whole chooses between the object and this component as the target of the second
    /// request.
    /// </summary>
    private sealed class SelfDestroyer : Behaviour
    {
        public int Destroys { get; private set; }

        public bool Whole { get; set; }

        protected internal override void OnDisable() => EngineObject.DestroyImmediate(Whole ? gameObject : this);

        protected internal override void OnDestroy() => Destroys++;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void DestroyingAgainFromInsideTheDestroyCallbacksRunsThemOnce(bool immediateOfObject, bool destroyObject)
    {
        using var t = new TestHost();
        var b = new GameObject("x").AddComponent<SelfDestroyer>();
        b.Whole = immediateOfObject;
        t.Frames();
        // The first request names the object or the component, and OnDisable the one or the other
        // again, so the four cases cover each pairing. OnDestroy must run once in all of them.
        EngineObject.Destroy(destroyObject ? b.gameObject : b);
        t.Frames();
        Assert.Equal(1, b.Destroys);
        Assert.False(b.gameObject.GetComponent<SelfDestroyer>());
    }

    /// <summary>
    /// Counts the fixed steps and adds up Time.deltaTime as seen inside them, which there has to be
    /// the length of a fixed step.
    /// </summary>
    private sealed class Stepper : Behaviour
    {
        public int Fixed;

        public double FixedSeconds;

        protected internal override void FixedUpdate()
        {
            Fixed++;
            FixedSeconds += Time.deltaTime;
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void FixedUpdateStepsAddUpToTheGameTimeThatPassed(float scale)
    {
        using var t = new TestHost();
        var s = new GameObject("s").AddComponent<Stepper>();
        // One frame first gets the behaviour started, and the sum is then cleared so that only the
        // 60 measured frames count.
        t.Frames();
        Time.timeScale = scale;
        s.FixedSeconds = 0;
        var before = Time.time;
        t.Frames(60);
        // The margin is a little over one step of 0.02 s, because time short of a full step is
        // carried over at either end of the measured stretch.
        Assert.InRange(s.FixedSeconds, Time.time - before - 0.021, Time.time - before + 0.021);
    }

    /// <summary>
    /// 60 frames are one second, which holds 50 steps of 0.02 s. Half speed gives 25, and a scale
    /// of 0 lets no game time pass. The test allows one step either way for time carried over.
    /// </summary>
    [Theory]
    [InlineData(1f, 50)]
    [InlineData(0.5f, 25)]
    [InlineData(0f, 0)]
    public void PhysicsStepsPerSimulatedSecondFollowTheTimeScale(float scale, int expected)
    {
        using var t = new TestHost();
        var s = new GameObject("s").AddComponent<Stepper>();
        t.Frames(); // start
        s.Fixed = 0;
        Time.timeScale = scale;
        t.Frames(60);
        Assert.InRange(s.Fixed, expected - 1, expected + 1);
    }

    [Fact]
    public void ALongFrameRunsAtMostTheCappedStepsAndDropsTheRest()
    {
        using var t = new TestHost();
        var s = new GameObject("s").AddComponent<Stepper>();
        t.Frames();
        s.Fixed = 0;
        // A frame of one second would owe 50 steps, but only MaxFixedStepsPerFrame of them may
        // run.
        t.Host.Step(1f);
        Assert.Equal(t.Host.MaxFixedStepsPerFrame, s.Fixed);
        s.Fixed = 0;
        // A single step in the next frame shows that the steps over the cap were dropped. A
        // backlog would make this frame run more.
        t.Host.Step(0.02f);
        Assert.Equal(1, s.Fixed);
    }
}

[Tier(TestTier.Host)]
public class ActivationTests
{
    /// <summary>
    /// Empty on purpose of the search: it only has to be found in the child by Probe.
    /// </summary>
    private sealed class Marker : Behaviour
    {
    }

    /// <summary>
    /// Notes at the moment of each callback whether the child's Marker can be found and the world x
    /// of the object, as in "True@3". Looking afterwards would not show what the callback itself
    /// could see.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public List<string> Seen { get; } = [];

        protected internal override void Awake() => Seen.Add("Awake:" + Look());

        protected internal override void OnEnable() => Seen.Add("OnEnable:" + Look());

        private string Look() => $"{GetComponentInChildren<Marker>() is not null}@{transform.position.X}";
    }

    /// <summary>
    /// Builds a root with Probe above a child with Marker. Given an inactive parent, no callback
    /// runs while the tree is put together. With null the root stays without a parent.
    /// </summary>
    private static GameObject Tree(string name, Transform? parent)
    {
        var root = new GameObject(name);
        if (parent is not null)
        {
            root.transform.SetParent(parent, false);
        }

        var child = new GameObject("child");
        child.transform.SetParent(root.transform, false);
        child.AddComponent<Marker>();
        root.AddComponent<Probe>();
        return root;
    }

    /// <summary>
    /// Three ways for a sleeping tree to go live. In each, the whole tree must be active and in
    /// place before the root's Awake, or Probe would miss the Marker in its child.
    /// </summary>
    [Theory]
    [InlineData("activate")]
    [InlineData("reparent")]
    [InlineData("instantiate")]
    public void ParentCallbacksSeeTheWholeTreeActiveAndPlaced(string how)
    {
        using var t = new TestHost();
        var holder = new GameObject("[holder]");
        holder.SetActive(false);
        var tree = Tree("tree", holder.transform);
        var stage = new GameObject("stage");
        Probe probe;
        switch (how)
        {
            case "activate":
                holder.SetActive(true);
                probe = tree.GetComponent<Probe>()!;
                break;
            case "reparent":
                // Leaving the inactive holder for the active stage is what wakes the tree here.
                tree.transform.SetParent(stage.transform, false);
                probe = tree.GetComponent<Probe>()!;
                break;
            default:
                // The copy is made without a parent, so the inactive holder no longer keeps it
                // asleep, while the tree it was copied from stays inactive.
                probe = EngineObject.Instantiate(tree).GetComponent<Probe>()!;
                break;
        }

        Assert.Equal(["Awake:True@0", "OnEnable:True@0"], probe.Seen);
    }

    [Fact]
    public void InstantiateAtAPlacementRunsTheLifeCycleThere()
    {
        using var t = new TestHost();
        var holder = new GameObject("[holder]");
        holder.SetActive(false);
        var tree = Tree("tree", holder.transform);
        var parent = new GameObject("parent").transform;
        parent.position = new System.Numerics.Vector3(10, 0, 0);
        // The position is given in world space although a parent is passed: x is 3 in the world,
        // and below the parent at 10 that makes a local x of 3 - 10 = -7.
        var copy = EngineObject.Instantiate(tree, new System.Numerics.Vector3(3, 0, 0), System.Numerics.Quaternion.Identity, parent);
        // The callbacks must already see 3. Placing the copy only after waking it would record
        // another x here.
        Assert.Equal(["Awake:True@3", "OnEnable:True@3"], copy.GetComponent<Probe>()!.Seen);
        Assert.Equal(new System.Numerics.Vector3(-7, 0, 0), copy.transform.localPosition);
    }
}
