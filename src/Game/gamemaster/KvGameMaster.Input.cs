using System.Collections;
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Input;
using Engine.UI;

namespace Game;

/// <summary>
/// The player's finger in battle (aim, lock, fire, swipe-down recall), the tile set of the wave's
/// theme, the orbit camera's moves between the lobby and the battle view, the start root's fade, the
/// lobby's start button and the first-shot tip.
/// </summary>
public partial class KvGameMaster
{
    /// <summary>Pixels of the 1280-high design screen a downward swipe must exceed to recall (1280 / 15).</summary>
    public const float SwipeRecallPixels = 85.333336f;

    /// <summary>Seconds a still finger holds an aim before it locks.</summary>
    public const float LockSeconds = 1f;

    /// <summary>A movement step whose squared length, in design pixels, is below this counts as still.</summary>
    public const float StillStepSquared = 2f;

    public bool onPressed;
    public bool aimStarted;
    public float lockAccum;
    public Vector3 clickPosition;
    public Vector3 movePosition;
    public Vector3 movePositionPrev;
    public Vector3 releasePosition;
    public Vector3 positionDelata;

    /// <summary>The play dialog's template, created by the lobby's start button.</summary>
    public GameObject? prefabCanvasPlay;

    /// <summary>The play dialog while it is open.</summary>
    public GameObject? dialogPlay;

    // The battle's buttons (knights, ship, skills) lie over the ground: a press on one is the button's, up to its release.
    private bool touchOnWidget;

    /// <summary>Reads this frame's touch and drives the launcher; a touch that began on a widget is left to the UI.</summary>
    public void UpdateTouch()
    {
        var count = Input.touchCount;
        var touch = count == 1 ? Input.GetTouch(0) : default;
        if (count == 1 && touch.phase == TouchPhase.Began)
        {
            touchOnWidget = UISystem.For(Host).IsPointerClaimed(touch.fingerId);
        }

        if (touchOnWidget)
        {
            touchOnWidget = count == 1 && touch.phase is not (TouchPhase.Ended or TouchPhase.Canceled);
            UpdateTouch(0, default, Time.deltaTime);
            return;
        }

        UpdateTouch(count, touch, Time.deltaTime);
    }

    /// <summary>One frame of the touch handling, given the frame's touches (only a single touch is read).</summary>
    public void UpdateTouch(int touchCount, Touch touch, float deltaTime)
    {
        if (m_bShowDebugCheatkey)
        {
            return;
        }

        if (touchCount > 0 || Input.anyKey)
        {
            Show(tipCannonPurchase, false);
            Show(tipCannonUpgrade, false);
        }

        if (KvUIPopup.IsThereAny() || (spellManager && spellManager!.onSpell) || m_State != State.ON_GAME)
        {
            // A release under a popup or a spell is never seen: the aim it belongs to ends here.
            DropAim();
            return;
        }

        var released = false;
        if (touchCount == 1)
        {
            var p = new Vector3(touch.position, 0f);
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    onPressed = true;
                    clickPosition = movePosition = p;
                    positionDelata = Vector3.Zero;
                    break;
                case TouchPhase.Moved:
                    onPressed = true;
                    movePosition = p;
                    positionDelata = movePosition - movePositionPrev;
                    break;
                case TouchPhase.Stationary:
                    // A finger held still records a zero step, so resting after a drag locks the aim.
                    positionDelata = Vector3.Zero;
                    break;
                case TouchPhase.Ended:
                    onPressed = false;
                    releasePosition = p;
                    released = true;
                    break;
            }
        }

        var player = playerScript ? playerScript : null;
        var scale = KvUnitPlayer.ScreenScale;
        if (released && player is not null && player.GetState() is KvUnitPlayer.State.WAIT or KvUnitPlayer.State.ATTACK)
        {
            var dy = clickPosition.Y - movePosition.Y;
            var dx = clickPosition.X - movePosition.X;
            if (dy > SwipeRecallPixels * scale && MathF.Abs(dy) > MathF.Abs(dx) && player.IsHitGround(clickPosition))
            {
                JxEventListener.Broadcast(GameEvents.EVENT_UNIT_RETREAT);
            }
        }

        if (player is not null && enemyForce && enemyForce!.CanControlAim() && player.CanConrolAim() && onPressed && !aimStarted
            && !Shown(bossAlertRoot) && player.IsHitGround(movePosition))
        {
            aimStarted = player.StartAim(movePosition);
            lockAccum = 0f;
        }

        if (onPressed && aimStarted && player is not null)
        {
            lockAccum = positionDelata.LengthSquared() < StillStepSquared * scale * scale ? lockAccum + deltaTime : 0f;
            if (lockAccum > LockSeconds)
            {
                player.LockAim(true);
            }
            else
            {
                player.LockAim(false);
                if (player.IsHitGround(movePosition))
                {
                    player.currentPosition = movePosition;
                }
                else
                {
                    player.CancelAim();
                    aimStarted = false;
                }
            }
        }

        if (released)
        {
            if (aimStarted && player is not null && player.IsHitGround(releasePosition))
            {
                player.Attack();
            }

            aimStarted = false;
        }

        movePositionPrev = movePosition;
    }

    // Ends the current press and its aim, as if the finger had been lifted off the ground.
    private void DropAim()
    {
        if (!aimStarted && !onPressed)
        {
            return;
        }

        if (aimStarted && playerScript)
        {
            playerScript!.CancelAim();
        }

        aimStarted = false;
        onPressed = false;
        lockAccum = 0f;
    }

    // ---- tile sets --------------------------------------------------------------------------

    /// <summary>Seconds of the cover's fade in and out at a theme change.</summary>
    public const float TileFadeSeconds = 1f;

    private IEnumerator CoroutineChangeTile()
    {
        var next = KvData.Static?.GetWaveTheme(currentWave) ?? 0;
        if (arrayLevelGrahpic.Length > 0)
        {
            next = Math.Clamp(next, 0, arrayLevelGrahpic.Length - 1);
        }

        if (next == currentTileSet)
        {
            yield return null;
            yield break;
        }

        if (KvData.Static?.GetWaveType(currentWave) == KvCSVParserStage.Wave_Type.BONUS)
        {
            Show(tileChangeBonus, true);
            yield return new WaitForSeconds(0.75f);
            SwapTiles(next);
            yield return new WaitForSeconds(1f);
            Show(tileChangeBonus, false);
        }
        else
        {
            Show(imageTileChange, true);
            yield return FadeCover(1f);
            yield return new WaitForSeconds(2f - TileFadeSeconds);
            SwapTiles(next);
            yield return FadeCover(0f);
            Show(imageTileChange, false);
        }

        currentTileSet = next;
        yield return null;
    }

    private IEnumerator FadeCover(float to)
    {
        if (imageTileChange is not { } cover)
        {
            yield break;
        }

        var from = cover.color.a;
        for (var t = 0f; t < TileFadeSeconds; t += Time.deltaTime)
        {
            SetAlpha(cover, from + ((to - from) * (t / TileFadeSeconds)));
            yield return null;
        }

        SetAlpha(cover, to);
    }

    private static void SetAlpha(Graphic graphic, float a)
    {
        var c = graphic.color;
        graphic.color = new Engine.Graphics.Color(c.r, c.g, c.b, a);
    }

    /// <summary>Shows the level graphic of a tile set and puts its foothold texture on the blocks.</summary>
    public void SwapTiles(int next)
    {
        foreach (var graphic in arrayLevelGrahpic)
        {
            Show(graphic, false);
        }

        if ((uint)next < (uint)arrayLevelFoothold.Length && arrayLevelFoothold[next] is { } texture)
        {
            JxEventListener.Broadcast(GameEvents.EVENT_APPLY_FOOTHOLD_MATERIAL, texture);
        }

        if ((uint)next < (uint)arrayLevelGrahpic.Length && arrayLevelGrahpic[next] is { } level && level)
        {
            level.transform.localPosition = Vector3.Zero;
            level.SetActive(true);
        }
    }

    // ---- cameras ----------------------------------------------------------------------------

    private static float CameraSpeed => KvConfig.Static?.startCameraAngleSpeed ?? 35f;

    private static float CameraIdleAngle => KvConfig.Static?.startCameraIdleAngle ?? 28f;

    private static float CameraGameAngle => KvConfig.Static?.startCameraGameAngle ?? 80f;

    private static float CameraIdleZoom => KvConfig.Static?.startCameraIdleZoom ?? 92.7f;

    private static float CameraGameZoom => KvConfig.Static?.startCameraGameZoom ?? 117f;

    /// <summary>Tilts the orbit camera down to the lobby view; zoom follows the angle.</summary>
    public IEnumerator PrepareCamera()
    {
        var (idle, game, idleZoom, gameZoom) = (CameraIdleAngle, CameraGameAngle, CameraIdleZoom, CameraGameZoom);
        while (orbitCamera)
        {
            orbitCamera!.enabled = true;
            orbitCamera._y -= Time.deltaTime * CameraSpeed;
            orbitCamera.SetZoom(gameZoom - ((gameZoom - idleZoom) * (1f - ((idle - orbitCamera._y) / (idle - game)))));
            if (orbitCamera._y < idle)
            {
                orbitCamera._y = idle;
                orbitCamera.SetZoom(idleZoom);
                yield break;
            }

            yield return null;
        }
    }

    /// <summary>Tilts the orbit camera up to the battle view; zoom follows the angle.</summary>
    public IEnumerator FarewellCamera()
    {
        var (idle, game, idleZoom, gameZoom) = (CameraIdleAngle, CameraGameAngle, CameraIdleZoom, CameraGameZoom);
        while (orbitCamera)
        {
            orbitCamera!.enabled = true;
            orbitCamera._y += Time.deltaTime * CameraSpeed;
            orbitCamera.SetZoom(idleZoom + ((gameZoom - idleZoom) * (1f - ((game - orbitCamera._y) / (game - idle)))));
            if (orbitCamera._y >= game)
            {
                orbitCamera._y = game;
                orbitCamera.SetZoom(gameZoom);
                yield break;
            }

            yield return null;
        }
    }

    // ---- the start root ---------------------------------------------------------------------

    /// <summary>Fades the lobby's start root in or out, without waiting.</summary>
    public void ShowStartRoot(bool active)
    {
        StopCoroutine(nameof(CoroutineStartUIActive));
        StartCoroutine(nameof(CoroutineStartUIActive), active);
    }

    /// <summary>Fades the start root and waits until the fade ends.</summary>
    public IEnumerator CoShowStartRoot(bool active)
    {
        StopCoroutine(nameof(CoroutineStartUIActive));
        yield return StartCoroutine(nameof(CoroutineStartUIActive), active);
    }

    private IEnumerator CoroutineStartUIActive(bool active)
    {
        Show(startRoot, true);
        KvSceneManager.Static?.PreventTouch(true);
        var target = active ? 1f : 0f;
        var alpha = startRootGroup ? startRootGroup!.alpha : 1f - target;
        while (true)
        {
            alpha = Math.Clamp(alpha + (Time.deltaTime * (active ? 1f : -1f)), 0f, 1f);
            if (startRootGroup)
            {
                startRootGroup!.alpha = alpha;
            }

            if (alpha == target)
            {
                break;
            }

            yield return null;
        }

        Show(startRoot, active);
        KvSceneManager.Static?.PreventTouch(false);
    }

    /// <summary>The lobby's start button: opens the play dialog and fades the start root out.</summary>
    public void ON_CLICK_START()
    {
        if (PreventInput || dialogPlay || m_State != State.IDLE)
        {
            return;
        }

        var template = prefabCanvasPlay ? prefabCanvasPlay : Resources.Load<GameObject>(KvBattleTemplates.PathOf(KvPlayUiTemplates.DialogPlay));
        if (!template)
        {
            return;
        }

        dialogPlay = EngineObject.Instantiate(template!);
        dialogPlay.SetActive(true);
        ShowStartRoot(false);
    }

    // ---- the first-shot tip -----------------------------------------------------------------

    /// <summary>Degrees per second the tip's sweep turns.</summary>
    public const float TipSweepSpeed = 50f;

    /// <summary>Degrees per second the tip turns toward a block.</summary>
    public const float TipAimSpeed = 35f;

    private IEnumerator CoroutineTipShoot()
    {
        var w = (float)Math.Max(1, Screen.width);
        var h = (float)Math.Max(1, Screen.height);
        var start = new Vector3(0.65f * w, 0.35f * h, 0f);
        var p = start;
        var player = playerScript ? playerScript : null;
        player?.StartAim(start);
        PlaceTip(p, w, h);
        Show(tipObject, true);
        Show(imagetipFinger, true);
        Show(imagetipTouch, true);
        Show(imagetipDrag, false);
        Show(imagetipFire, false);

        // Press.
        for (var clock = 0f; clock <= 2f; clock += 3f * Time.deltaTime)
        {
            yield return null;
        }

        Show(imagetipTouch, false);
        Show(imagetipDrag, true);

        // Drag up the screen.
        var length = 0f;
        while (length <= 0.25f * h)
        {
            var step = 750f * Time.deltaTime;
            p.Y += step;
            length += step;
            Follow(player, p, w, h);
            yield return null;
        }

        var forward = Vector3.Normalize(p - start);

        // Sweep right then left.
        var angle = 0f;
        while (angle <= 20f)
        {
            angle += TipSweepSpeed * Time.deltaTime;
            p = start + (Turn(forward, angle) * length);
            Follow(player, p, w, h);
            yield return null;
        }

        while (angle >= -20f)
        {
            angle -= TipSweepSpeed * Time.deltaTime;
            p = start + (Turn(forward, angle) * length);
            Follow(player, p, w, h);
            yield return null;
        }

        // Turn toward the first block of row 1.
        if (player is not null && TipTarget(player) is { } target)
        {
            var direction = Turn(forward, angle);
            var launcher = ScreenOf(player.transform.position);
            var wanted = Vector3.Normalize(target - launcher);
            while (MathF.Abs(Angle(direction, wanted)) > float.Epsilon)
            {
                var delta = Angle(direction, wanted);
                var stepAngle = Math.Clamp(delta, -TipAimSpeed * Time.deltaTime, TipAimSpeed * Time.deltaTime);
                direction = MathF.Abs(delta) <= MathF.Abs(stepAngle) ? wanted : Turn(direction, stepAngle);
                p = start + (direction * length);
                Follow(player, p, w, h);
                yield return null;
            }
        }

        yield return new WaitForSeconds(0.5f);
        Show(imagetipTouch, false);
        Show(imagetipDrag, false);
        if (player is not null)
        {
            player.dontRetreat = true;
            player.CancelAim();
        }

        KvApplication.Static?.DoneTip();
        Show(tipObject, false);
        Show(imagetipFire, false);
        if (player is not null)
        {
            player.dontRetreat = false;
        }
    }

    private void Follow(KvUnitPlayer? player, Vector3 p, float w, float h)
    {
        if (player is not null)
        {
            player.currentPosition = p;
        }

        PlaceTip(p, w, h);
    }

    private void PlaceTip(Vector3 p, float w, float h)
    {
        if (tipObject)
        {
            // Canvas units from the middle of the design area, y up.
            var s = GameIdentity.DesignHeight / h;
            tipObject!.anchoredPosition = new Vector2((p.X - (w / 2f)) * s, (p.Y - (h / 2f)) * s);
        }
    }

    private Vector3? TipTarget(KvUnitPlayer player)
    {
        if (!enemyForce)
        {
            return null;
        }

        for (var x = 0; x < KvEnemyForce.constTileNumberWidth; x++)
        {
            if (enemyForce!.GetMonster(x, 1) is { } block && block)
            {
                return ScreenOf(block.transform.position);
            }
        }

        return null;
    }

    private static Vector3 ScreenOf(Vector3 world)
    {
        if (Camera.main is not { } cam)
        {
            return Vector3.Zero;
        }

        var s = cam.WorldToScreenPoint(world);
        return new Vector3(s.X, s.Y, 0f);
    }

    // Turns a screen direction about the screen's normal; positive degrees turn clockwise on screen.
    private static Vector3 Turn(Vector3 d, float degrees)
    {
        var r = -degrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(r);
        return new Vector3((d.X * cos) - (d.Y * sin), (d.X * sin) + (d.Y * cos), 0f);
    }

    // Signed degrees that turn a into b, in the sense of Turn.
    private static float Angle(Vector3 a, Vector3 b) =>
        -MathF.Atan2((a.X * b.Y) - (a.Y * b.X), (a.X * b.X) + (a.Y * b.Y)) * 180f / MathF.PI;
}
