using System.Collections;
using Engine;
using Engine.Input;

namespace Game;

/// <summary>
/// The development battle's board: puts the enemy board on the game master's object and plays the
/// game master's side of its turns until the real play scene does. The key N ends the player's turn;
/// a new wave begins 2 s after the board announces it.
/// </summary>
public class BattleDevBoard : Behaviour
{
    /// <summary>Seconds between the end of a wave and the first rows of the next.</summary>
    public const float NextWaveDelay = 2f;

    public KvEnemyForce? enemyForce;

    protected override void Awake()
    {
        var director = GetComponent<BattleDevDirector>();
        if (director?.scene is not { gameMasterObject: { } holder } scene)
        {
            Debug.LogError("BattleDevBoard - no battle field to put the board on");
            return;
        }

        if (KvConfig.Static is { } config)
        {
            // The board starts a run at the configured wave, as the scene manager hands it over.
            config.startWave = director.startWave;
        }

        enemyForce = holder.AddComponent<KvEnemyForce>();
        enemyForce.leftTop = scene.leftTop;
        JxEventListener.AddListener(nameof(EVENT_NEXT_WAVE), this);
    }

    // A run starts the way the game master starts one.
    protected override void Start()
    {
        if (enemyForce)
        {
            enemyForce!.Reset();
            enemyForce.FirstSpawn();
            enemyForce.StartGame();
        }
    }

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);

    protected override void Update()
    {
        // No launcher yet: N stands for a volley that has come back.
        if (Input.GetKeyDown(KeyCode.N))
        {
            JxEventListener.Broadcast(GameEvents.EVENT_ATTACK_STATE_END);
        }
    }

    private void EVENT_NEXT_WAVE(int wave, bool alreadyFinal) => StartCoroutine(CoroutineNextWave());

    private IEnumerator CoroutineNextWave()
    {
        yield return new WaitForSeconds(NextWaveDelay);
        if (enemyForce && enemyForce!.GetState() == KvEnemyForce.State.BREAK)
        {
            enemyForce.SetNextState(KvEnemyForce.State.SPAWN);
        }
    }
}
