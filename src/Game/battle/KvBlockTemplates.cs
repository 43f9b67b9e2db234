/*
 * Turns a fixed list of block recipes into game objects on demand. The list is made once, during
 * static initialisation, and Register hands the template registry one builder per recipe under a
 * lock. When a builder runs, Build fits out the empty root in order: body and collider, model
 * tree, unit component, then shield plates and the canvas. The unit component comes before the
 * canvas because the canvas step stores its bar and texts in that component's fields. The recipe's
 * type picks the shape, while its kind picks the component class that gives the block its
 * behaviour.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// The enemy block templates, built in code: kinematic boxes on "enemy" sized by their tiles and
/// coloured by kind, with their hit points, bar and countdown badge over them.
/// </summary>
[KvTemplateSet]
public static class KvBlockTemplates
{
    /// <summary>
    /// The two jails share id 0, kind and type, so only the name tells them apart: Build compares
    /// it for the reward odds and BuildLook for the knight's colour.
    /// </summary>
    public const string JailName = "KNIGHT_JAIL";
    public const string JailEpicName = "KNIGHT_JAIL_EPIC";

    /// <summary>Height of a block's collider, tall enough for a knight rolling on the floor.</summary>
    public const float BlockHeight = 4f;

    /// <summary>The gap left between neighbouring blocks; under the physics' flush limit, so seams never catch a knight.</summary>
    public const float BlockGap = 0.2f;

    /// <summary>
    /// Static initialisers run in textual order and the recipe list reads these colours, so they
    /// must stay above All; a colour moved below it would reach the recipes as its default value.
    /// </summary>
    public static readonly Color LeaderColor = new(1f, 0.55f, 0.1f);
    public static readonly Color BossColor = new(0.55f, 0.05f, 0.05f);
    public static readonly Color BombColor = new(0.08f, 0.08f, 0.08f);
    public static readonly Color BombTopColor = new(0.9f, 0.1f, 0.1f);
    public static readonly Color GoldColor = new(1f, 0.85f, 0.1f);
    /// <summary>
    /// The last component is alpha: the cage encloses the knight sphere, which an opaque cage would
    /// hide.
    /// </summary>
    public static readonly Color JailColor = new(0.6f, 0.6f, 0.64f, 0.45f);
    public static readonly Color RedirectorColor = new(0.6f, 0.25f, 0.85f);
    public static readonly Color SummonColor = new(0.3f, 0.7f, 0.6f);
    public static readonly Color ShieldColor = new(0.75f, 0.95f, 1f);

    /// <summary>One block template: its name, mob id, kind, type, size, shields and colour.</summary>
    public sealed record BlockRecipe(string Name, int Id, System.Type Kind, KvUnitBlock.Type Type, int Size, Color Color, bool Attacks, KvUnitBlock.ShieldDirection[] Shields);

    private static readonly Lock Gate = new();
    [StaticCache("mirrors the engine's template registry, which keeps its builders for the whole process")]
    private static bool registered;

    /// <summary>Every block template of the mob table and the two jails.</summary>
    public static IReadOnlyList<BlockRecipe> All { get; } = BuildRecipes();

    /// <summary>The green of a normal mob: lighter for the weak, darker for the strong (rank 0..9).</summary>
    public static Color NormalColor(int rank) => Color.Lerp(new Color(0.55f, 0.92f, 0.45f), new Color(0.08f, 0.32f, 0.08f), Math.Clamp(rank, 0, 9) / 9f);

    /// <summary>Registers the block builders under "Prefab/" (once per process).</summary>
    public static void Register()
    {
        // The lock is held through the whole loop, so a second caller waits until every builder is
        // in. The flag is set only after the loop; if a registration throws, it stays false and
        // the next call starts again from the first recipe.
        lock (Gate)
        {
            if (registered)
            {
                return;
            }

            foreach (var recipe in All)
            {
                // The loop variable is new in each pass, so each lambda keeps its own recipe.
                KvBattleTemplates.Register(recipe.Name, root => Build(root, recipe));
            }

            registered = true;
        }
    }

    /// <summary>The recipe of a template name, or none.</summary>
    public static BlockRecipe? Find(string name) => All.FirstOrDefault(s => s.Name == name);

    /// <summary>Builds a block under the given root.</summary>
    public static KvUnitBlock Build(GameObject root, BlockRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(recipe);
        // One gap is taken off the whole block, not off each tile: a size 2 block is two tiles
        // less 0.2 wide and has no seam inside. Centred on its tiles, a block gives up 0.1 at each
        // edge, which adds up to the full gap between two neighbours.
        var width = (KvBlockRules.TileSize * recipe.Size) - BlockGap;
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var box = root.AddComponent<BoxCollider>();
        var redirector = recipe.Type == KvUnitBlock.Type.REDIRECTOR;
        // A redirector is a low trigger, so knights pass through it instead of bouncing. This
        // height also places the canvas and the damage digit: 2 and 3 units up for a redirector, 5
        // and 6 for other blocks.
        var height = redirector ? 1f : BlockHeight;
        box.size = new Vector3(width, height, width);
        // Raising the centre by half the height puts the bottom of the box at the root's own
        // level, so a block spans 0 to 4.
        box.center = new Vector3(0f, height / 2f, 0f);
        box.isTrigger = redirector;

        var graphic = Templates.AddChild(root, "graphic");
        var model = Templates.AddChild(graphic, "model");
        // The half turn makes +z inside the model point to -z of the root. Anything hung under the
        // model is placed in turned axes, anything under the graphic is not.
        model.transform.localEulerAngles = new Vector3(0f, 180f, 0f);
        var look = Templates.AddChild(model, "body");
        BuildLook(look, recipe, width);
        var animator = look.AddComponent<Animator>();
        animator.controller = Controller();

        var plate = Templates.AddChild(root, "foothold");
        plate.transform.localPosition = new Vector3(0f, 0.02f, 0f);
        plate.transform.localScale = new Vector3(width, 1f, width);
        MeshRenderer.AddTo(plate, PrimitiveType.Plane, new Color(0.35f, 0.3f, 0.25f));

        // The cast throws if a recipe names a kind that does not derive from KvUnitBlock. The
        // fields below are filled only after AddComponent returns, so code that runs during the
        // adding cannot read them yet.
        var block = (KvUnitBlock)root.AddComponent(recipe.Kind);
        block.typeMob = recipe.Type;
        block.sizeOfTileX = recipe.Size;
        block.sizeOfTileY = recipe.Size;
        // The spread makes a separate collection for the block, since many recipes share one empty
        // shield array.
        block.listShield = [.. recipe.Shields];
        block.graphicRoot = graphic;
        block.modelRoot = model;
        block.footHold = plate;
        block.boxCollider = box;
        block.SetId(recipe.Id);
        BuildShieldPlates(graphic, recipe, width);
        BuildCanvas(root, block, recipe, height);
        // The plain jail keeps the percentages its component starts with. The five set here add up
        // to 100 (40 + 25 + 15 + 15 + 5), so raising one means lowering another.
        if (block is KvUnitKnightJail jail && recipe.Name == JailEpicName)
        {
            // The special jail's reward leans away from gold.
            jail.spawn_Gold_Percent = 40f;
            jail.spawn_Bullet_Percent = 25f;
            jail.spawn_Parts_Percent = 15f;
            jail.spawn_Gem_Percent = 15f;
            jail.spawn_StrongWeapon_Percent = 5f;
        }

        if (redirector)
        {
            root.AddComponent<KvRedirectControl>();
        }

        return block;
    }

    private static void BuildLook(GameObject look, BlockRecipe recipe, float width)
    {
        // The visible body stops 0.2 short of the collider on each side. A shield plate, 0.3 thick
        // and centred on the collider's edge, starts 0.15 inside it and so stands 0.05 clear of
        // the body.
        var side = width - 0.4f;
        switch (recipe.Type)
        {
            case KvUnitBlock.Type.REDIRECTOR:
                Part(look, "pad", PrimitiveType.Cube, recipe.Color, new Vector3(0f, 0.25f, 0f), new Vector3(side, 0.5f, side));
                // The arrow points along the block's forward, where knights leave; the model faces back, so its tip is at -z.
                Part(look, "shaft", PrimitiveType.Cube, Color.white, new Vector3(0f, 0.6f, 0.2f), new Vector3(0.45f, 0.2f, side * 0.55f));
                // Turned 45 degrees either way, the two bars form a V. Half a bar reaches about
                // 0.5 along each axis, so from x = -0.45 and 0.45 their -z ends meet near x = 0
                // and make the point.
                Part(look, "tip_left", PrimitiveType.Cube, Color.white, new Vector3(-0.45f, 0.6f, -(side * 0.2f)), new Vector3(0.45f, 0.2f, 1.4f), -45f);
                Part(look, "tip_right", PrimitiveType.Cube, Color.white, new Vector3(0.45f, 0.6f, -(side * 0.2f)), new Vector3(0.45f, 0.2f, 1.4f), 45f);
                break;
            case KvUnitBlock.Type.JAIL:
                Part(look, "cage", PrimitiveType.Cube, recipe.Color, new Vector3(0f, 1.6f, 0f), new Vector3(side, 3.2f, side));
                Part(look, "knight", PrimitiveType.Sphere, recipe.Name == JailEpicName ? GoldColor : new Color(0.3f, 0.6f, 1f), new Vector3(0f, 1.3f, 0f), new Vector3(1.8f));
                break;
            case KvUnitBlock.Type.BOMB:
                Part(look, "box", PrimitiveType.Cube, recipe.Color, new Vector3(0f, 1.5f, 0f), new Vector3(side, 3f, side));
                // The lid spans 2.95 to 3.25 and so sinks slightly into the box, which ends at 3,
                // leaving no slit between them.
                Part(look, "top", PrimitiveType.Cube, BombTopColor, new Vector3(0f, 3.1f, 0f), new Vector3(side * 0.7f, 0.3f, side * 0.7f));
                break;
            default:
                // Normal, gold, leader and boss blocks come here. A size 2 block is drawn 5 tall
                // although its collider stays 4 tall; the look does not change what knights hit.
                var tall = recipe.Size > 1 ? 5f : 3f;
                Part(look, "box", PrimitiveType.Cube, recipe.Color, new Vector3(0f, tall / 2f, 0f), new Vector3(side, tall, side));
                // A darker face shows where the model looks when it turns to throw.
                Part(look, "face", PrimitiveType.Cube, Color.Lerp(recipe.Color, Color.black, 0.5f), new Vector3(0f, tall * 0.65f, side / 2f), new Vector3(side * 0.6f, tall * 0.3f, 0.3f));
                break;
        }
    }

    private static void BuildShieldPlates(GameObject graphic, BlockRecipe recipe, float width)
    {
        foreach (var side in recipe.Shields)
        {
            // Offsets are in the graphic's axes, outside the model's half turn, so the front is -z
            // here, the same side as the face that BuildLook puts at +z. The last arm serves the
            // left side and would also take any direction added later.
            var (offset, size) = side switch
            {
                KvUnitBlock.ShieldDirection.FRONT => (new Vector3(0f, 1.5f, -width / 2f), new Vector3(width, 3f, 0.3f)),
                KvUnitBlock.ShieldDirection.BACK => (new Vector3(0f, 1.5f, width / 2f), new Vector3(width, 3f, 0.3f)),
                KvUnitBlock.ShieldDirection.RIGHT => (new Vector3(width / 2f, 1.5f, 0f), new Vector3(0.3f, 3f, width)),
                _ => (new Vector3(-width / 2f, 1.5f, 0f), new Vector3(0.3f, 3f, width)),
            };
            Part(graphic, "shield_" + side, PrimitiveType.Cube, ShieldColor, offset, size);
        }
    }

    private static void BuildCanvas(GameObject root, KvUnitBlock block, BlockRecipe recipe, float height)
    {
        // The canvas hangs from the root rather than the graphic, so turning or animating the
        // model does not carry the bar and numbers along.
        var holder = Templates.AddChild(root, "canvas");
        holder.transform.localPosition = new Vector3(0f, height + 1f, 0f);
        holder.AddComponent<RectTransform>().sizeDelta = new Vector2(90f, 60f);
        var canvas = holder.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.takesTouches = false;
        block.canvasRoot = holder;
        var t = holder.transform;
        var centre = new Vector2(0.5f, 0.5f);
        var barBack = UIBuilder.CreateImage(t, "bar_back", centre, new Vector2(64f, 8f), new Vector2(0f, -14f), new Color(0f, 0f, 0f, 0.6f));
        var bar = UIBuilder.CreateImage(barBack.transform, "bar", centre, new Vector2(64f, 8f), Vector2.Zero, new Color(0.3f, 0.9f, 0.3f));
        // A filled image shows the remaining hit points by its fill fraction, so the bar keeps the
        // same size as its backing.
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        block.imageHP = bar;
        var hp = UIBuilder.CreateText(t, "hp", centre, new Vector2(90f, 24f), new Vector2(0f, 4f), "0", 20);
        hp.wrap = false;
        block.textHP = hp;
        // Blocks that do not attack get no badge and their attackTrun is not set here, so code
        // that uses it must allow for that.
        if (recipe.Attacks)
        {
            var badge = UIBuilder.CreateImage(t, "badge", centre, new Vector2(26f, 26f), new Vector2(42f, 4f), new Color(0.15f, 0.1f, 0.2f, 0.85f));
            badge.cornerRadius = 13f;
            var count = UIBuilder.CreateText(badge.transform, "count", centre, new Vector2(26f, 26f), Vector2.Zero, "3", 20);
            count.color = new Color(1f, 0.9f, 0.4f);
            block.attackTrun = count;
            // The count is a child of the badge and is hidden with it; showing the countdown means
            // activating the badge, not just the text.
            badge.gameObject.SetActive(false);
        }

        var digit = KvUIDamageDigit.Create(root.transform, "damage", 26);
        digit.transform.localPosition = new Vector3(0f, height + 2f, 0f);
        block.textDamage = digit.GetComponent<Text>();
    }

    private static void Part(GameObject parent, string name, PrimitiveType shape, Color color, Vector3 position, Vector3 scale, float yaw = 0f)
    {
        var part = Templates.AddChild(parent, name);
        part.transform.localPosition = position;
        part.transform.localScale = scale;
        part.transform.localEulerAngles = new Vector3(0f, yaw, 0f);
        MeshRenderer.AddTo(part, shape, color);
    }

    /// <summary>
    /// Each build gets its own controller, so blocks do not share one.
    /// </summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController { defaultState = "idle" };
        c.AddState("idle", 1f, loop: true);
        c.AddState("attack", 0.5f, motion: AnimationMotion.Bob, amplitude: 0.6f).AddEvent(0.25f, nameof(KvAnimationEvent.AnimationEvent), "attack");
        c.AddState("damage", 0.12f, motion: AnimationMotion.Flash);
        c.AddState("block", 0.2f, motion: AnimationMotion.Pulse, amplitude: 0.1f);
        // Each one-shot state is entered by the trigger of the same name, with null in place of a
        // source state, and needs its exit transition below to fall back to idle.
        c.AddTransition(null, "attack", "attack");
        c.AddTransition(null, "damage", "damage");
        c.AddTransition(null, "block", "block");
        c.AddExitTransition("attack", "idle");
        c.AddExitTransition("damage", "idle");
        c.AddExitTransition("block", "idle");
        return c;
    }

    private static List<BlockRecipe> BuildRecipes()
    {
        var none = Array.Empty<KvUnitBlock.ShieldDirection>();
        // Ids follow array position, so inserting a name shifts the id of each one after it. The
        // ten mobs take 1001 to 1010; an eleventh would collide with MOB_GOLD at 1011.
        string[] mobs = ["MOB_SLIME", "MOB_BAT", "MOB_GOBLIN", "MOB_SKELETON", "MOB_ORC", "MOB_GOLEM", "MOB_WRAITH", "MOB_TROLL", "MOB_DRAKE", "MOB_DEMON"];
        string[] leaders = ["MINIBOSS_OGRE", "MINIBOSS_MINOTAUR", "MINIBOSS_LICH", "MINIBOSS_WYVERN", "MINIBOSS_GIANT"];
        string[] bosses = ["BOSS_SLIME_KING", "BOSS_GOBLIN_CHIEF", "BOSS_BONE_LORD", "BOSS_ORC_WARLORD", "BOSS_STONE_TITAN", "BOSS_SHADOW", "BOSS_TROLL_KING", "BOSS_DRAGON", "BOSS_DEMON_LORD", "BOSS_DARK_KING"];
        string[] summons = ["SUMMON_IMP", "SUMMON_SPIDER", "SUMMON_WISP"];
        var list = new List<BlockRecipe>();
        for (var i = 0; i < mobs.Length; i++)
        {
            list.Add(new BlockRecipe(mobs[i], 1001 + i, typeof(KvUnitEnemy01), KvUnitBlock.Type.NORMAL, 1, NormalColor(i), true, none));
        }

        list.Add(new BlockRecipe("MOB_GOLD", 1011, typeof(KvUnitEnemy01), KvUnitBlock.Type.GOLD, 1, GoldColor, false, none));
        list.Add(new BlockRecipe("MOB_BOMB", 1012, typeof(KvUnitBomb), KvUnitBlock.Type.BOMB, 1, BombColor, false, none));
        list.Add(new BlockRecipe("MOB_REDIRECTOR", 1013, typeof(KvUnitRedirector), KvUnitBlock.Type.REDIRECTOR, 1, RedirectorColor, false, none));
        for (var i = 0; i < leaders.Length; i++)
        {
            // The giant carries a shield on its front: knights must strike it from a side or behind.
            var shields = leaders[i] == "MINIBOSS_GIANT" ? new[] { KvUnitBlock.ShieldDirection.FRONT } : none;
            // The divisor is the number of leaders less one, so the first gets the plain leader
            // colour, the third (2 / 4 = 0.5) the midpoint and the fifth the full end colour. It
            // must change with the array, as must the 9 used for the ten bosses.
            list.Add(new BlockRecipe(leaders[i], 2001 + i, typeof(KvUnitEnemyLeader), KvUnitBlock.Type.LEADER, 1, Color.Lerp(LeaderColor, new Color(0.7f, 0.3f, 0f), i / 4f), true, shields));
        }

        for (var i = 0; i < bosses.Length; i++)
        {
            list.Add(new BlockRecipe(bosses[i], 3001 + i, typeof(KvUnitEnemyBoss), KvUnitBlock.Type.BOSS, 2, Color.Lerp(BossColor, new Color(0.32f, 0.01f, 0.04f), i / 9f), true, none));
        }

        for (var i = 0; i < summons.Length; i++)
        {
            list.Add(new BlockRecipe(summons[i], 4001 + i, typeof(KvUnitEnemy01), KvUnitBlock.Type.NORMAL, 1, SummonColor, true, none));
        }

        list.Add(new BlockRecipe(JailName, 0, typeof(KvUnitKnightJail), KvUnitBlock.Type.JAIL, 1, JailColor, false, none));
        list.Add(new BlockRecipe(JailEpicName, 0, typeof(KvUnitKnightJail), KvUnitBlock.Type.JAIL, 1, JailColor, false, none));
        return list;
    }
}
