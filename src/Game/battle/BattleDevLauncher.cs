using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;

namespace Game;

/// <summary>
/// The development battle's launcher: places the princess of the current ship level at the spawn
/// point and drives her from the finger the way the game master's touch handling does: press on the
/// ground to aim, hold still for a second to lock, release over the ground to fire, swipe down during
/// the volley to recall. Touches the UI claimed are left alone.
/// </summary>
public class BattleDevLauncher : Behaviour
{
    /// <summary>Seconds the finger must rest before the aim locks.</summary>
    public const float LockSeconds = 1f;

    /// <summary>Pixels of the 1280-high screen a finger may move per frame and still count as resting.</summary>
    public static readonly float StillPixels = MathF.Sqrt(2f);

    /// <summary>Pixels of the 1280-high screen a downward swipe must cover to recall.</summary>
    public const float SwipePixels = 85.333336f;

    public KvUnitPlayer? launcher;

    /// <summary>An aim started by this finger is running.</summary>
    public bool aiming;

    private float stillTime;
    private Vector2 lastPoint;
    private Vector2 pressPoint;
    private bool pressOverGround;

    protected override void Start() => launcher = Place();

    /// <summary>Takes the launcher the ship table names for the ship level and starts its turn.</summary>
    public static KvUnitPlayer? Place()
    {
        var master = KvGameMaster.Static;
        var level = Math.Max(1, KvInven.Static?.shipLevel ?? 1);
        var name = KvData.Static?.GetPlayerShip().GetPrefab(level);
        if (master is null || string.IsNullOrEmpty(name) || JxObjectPool.Static?.Take(name) is not { } go
            || go.GetComponent<KvUnitPlayer>() is not { } player)
        {
            Debug.LogError("BattleDevLauncher - no launcher template for ship level " + level);
            return null;
        }

        go.transform.position = master.spawnPoint ? master.spawnPoint!.position : BattleScene.SpawnPoint;
        go.SetActive(true);
        master.playerScript = player;
        master.boxTarget = go;
        player.PlaceCannon();
        player.HideCannonDamageDigit(true);
        player.prefab = name;
        player.StartGame();
        return player;
    }

    protected override void Update()
    {
        if (launcher is not { } player || !player || KvUIPopup.IsThereAny())
        {
            return;
        }

        if (Input.touchCount == 0)
        {
            return;
        }

        var touch = Input.GetTouch(0);
        var point = touch.position;
        var screen = new Vector3(point, 0f);
        if (touch.phase == TouchPhase.Began)
        {
            pressPoint = point;
            pressOverGround = player.IsHitGround(screen);
            var board = KvGameMaster.Static?.enemyForce;
            if (!aiming && UISystem.For(EngineHost.Current).IsPointerClaimed(touch.fingerId) is false
                && board && board!.CanControlAim() && player.CanConrolAim() && pressOverGround && player.StartAim(screen))
            {
                aiming = true;
                stillTime = 0f;
                lastPoint = point;
            }

            return;
        }

        if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            Release(player, point, screen);
            return;
        }

        if (!aiming)
        {
            return;
        }

        var scale = KvUnitPlayer.ScreenScale;
        stillTime = Vector2.Distance(point, lastPoint) < StillPixels * scale ? stillTime + Time.deltaTime : 0f;
        lastPoint = point;
        if (stillTime > LockSeconds)
        {
            player.LockAim(true);
            return;
        }

        player.LockAim(false);
        if (player.IsHitGround(screen))
        {
            player.Drag(screen);
        }
        else
        {
            player.CancelAim();
            aiming = false;
        }
    }

    private void Release(KvUnitPlayer player, Vector2 point, Vector3 screen)
    {
        if (aiming)
        {
            aiming = false;
            if (player.IsHitGround(screen))
            {
                player.Attack();
            }
            else
            {
                player.CancelAim();
            }

            return;
        }

        // Screen y grows upward: a downward swipe ends lower than it began.
        var d = point - pressPoint;
        if (player.GetState() is KvUnitPlayer.State.WAIT or KvUnitPlayer.State.ATTACK && pressOverGround
            && -d.Y > SwipePixels * KvUnitPlayer.ScreenScale && MathF.Abs(d.Y) > MathF.Abs(d.X))
        {
            JxEventListener.Broadcast(GameEvents.EVENT_UNIT_RETREAT);
        }
    }
}
