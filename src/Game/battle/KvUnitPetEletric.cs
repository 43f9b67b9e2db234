using System.Collections;
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Particles;

namespace Game;

/// <summary>
/// The electric pet: from the launcher's ATTACK it strikes the block nearest the rampart with its
/// bolt, one strike every <see cref="KvUnitPetBase.attackSpeed"/> seconds of real time, until the
/// launcher's STAGE_END.
/// </summary>
public class KvUnitPetEletric : KvUnitPetBase
{
    /// <summary>Where the scene's pet floats, from the launcher's spawn point: to its left and above.</summary>
    public static readonly Vector3 SceneOffset = new(-4f, 3f, -1f);

    public static readonly Color PetColor = new(1f, 0.9f, 0.2f);
    public static readonly Color BoltColor = new(1f, 0.95f, 0.35f, 0.9f);

    /// <summary>Where the bolt stands relative to the target.</summary>
    public Vector3 positionOffset = new(0f, 5f, 0f);

    public KvUnitEletricBolt? eletricBolt;

    /// <summary>The floating body; it bobs, the pet's own transform turns toward the bolt.</summary>
    public Transform? model;

    private float bobTime;

    protected override void Awake()
    {
        base.Awake();
        JxEventListener.AddListener(KvUnitPlayer.EventPlayerState, this);
    }

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);

    private void EVENT_PLAYER_STATE(KvUnitPlayer.State s)
    {
        if (s == KvUnitPlayer.State.STAGE_END)
        {
            SetNextState(State.IDLE);
        }
        else if (s == KvUnitPlayer.State.ATTACK)
        {
            SetNextState(State.SEARCH);
        }
    }

    protected override void Update()
    {
        if (model)
        {
            bobTime += Time.deltaTime;
            model!.localPosition = new Vector3(0f, 0.4f * MathF.Sin(bobTime * 2.5f), 0f);
        }
    }

    /// <summary>The first block on the board from the row next to the rampart back, each row from column 0; dying blocks count.</summary>
    protected IEnumerator SEARCH_STATE()
    {
        targetBlock = null;
        targetTransform = null;
        enemyForce ??= KvGameMaster.Static?.enemyForce;
        if (enemyForce)
        {
            var grid = enemyForce!.arrayEnemy;
            for (var z = KvEnemyForce.constTileNumberDepth - 1; z >= 0 && targetBlock is null; z--)
            {
                for (var x = 0; x < KvEnemyForce.constTileNumberWidth; x++)
                {
                    if (grid[x, z] is { } block && block)
                    {
                        targetBlock = block;
                        targetTransform = block.transform;
                        break;
                    }
                }
            }
        }

        yield return new WaitForSeconds(GameRandom.Range(0.1f, 0.5f));
        SetNextState(targetBlock is null ? State.IDLE : State.SKILL);
        NextState();
        yield return null;
    }

    /// <summary>Strike after strike: the bolt flashes over the target on game time, the damage lands when it ends, the cadence runs on real time.</summary>
    protected IEnumerator SKILL_STATE()
    {
        while (m_State == State.SKILL)
        {
            var start = Time.realtimeSinceStartup;
            if (IsTargetActive() && eletricBolt)
            {
                eletricBolt!.Play();
            }

            while (eletricBolt && eletricBolt!.gameObject.activeSelf)
            {
                if (!IsTargetActive())
                {
                    SetNextState(State.SEARCH);
                    break;
                }

                var bolt = eletricBolt.transform;
                bolt.position = targetTransform!.position + positionOffset;
                // The bolt points away from the pet; the pet faces the bolt.
                bolt.LookAt((bolt.position * 2f) - transform.position);
                transform.LookAt(bolt.position, Vector3.UnitY);
                yield return null;
            }

            if (!IsTargetActive())
            {
                SetNextState(State.SEARCH);
                NextState();
                yield break;
            }

            targetBlock!.Damage(attackDamage, KvUnitBlock.DamagedBy.NORMAL);
            targetBlock.DisplayDamageDigit(attackDamage, 0.5f);
            while (Time.realtimeSinceStartup - start < attackSpeed)
            {
                yield return null;
            }
        }

        NextState();
    }

    /// <summary>Builds a pet with its bolt at a point: a small yellow sphere, and a thin yellow flash with sparks.</summary>
    public static KvUnitPetEletric Create(Transform? parent, Vector3 position)
    {
        var go = new GameObject("PET_ELETRIC");
        go.SetActive(false);
        go.transform.SetParent(parent, false);
        go.transform.position = position;
        var model = new GameObject("model");
        model.transform.SetParent(go.transform, false);
        model.transform.localScale = new Vector3(1.4f);
        MeshRenderer.AddTo(model, PrimitiveType.Sphere, PetColor).castShadows = false;

        var boltObject = new GameObject("EletricBolt");
        boltObject.SetActive(false);
        boltObject.transform.SetParent(parent, false);
        var sparks = boltObject.AddComponent<ParticleSystem>();
        sparks.loop = false;
        sparks.playOnAwake = false;
        sparks.duration = 0.3f;
        sparks.style = ParticleStyle.Sparks;
        sparks.startColor = BoltColor;
        sparks.endColor = new Color(1f, 1f, 1f, 0f);
        sparks.burstCount = 24;
        sparks.startSpeed = 12f;
        sparks.startLifetime = 0.3f;
        sparks.startSize = 0.6f;
        // The bolt faces away from the pet: the flash runs back from the glowing strike point toward it.
        var flash = new GameObject("flash");
        flash.transform.SetParent(boltObject.transform, false);
        flash.transform.localPosition = new Vector3(0f, 0f, -3.5f);
        flash.transform.localScale = new Vector3(0.3f, 0.3f, 7f);
        MeshRenderer.AddTo(flash, PrimitiveType.Cube, BoltColor).castShadows = false;
        var core = new GameObject("core");
        core.transform.SetParent(boltObject.transform, false);
        core.transform.localPosition = new Vector3(0f, -0.6f, 0f);
        core.transform.localScale = new Vector3(1.4f);
        MeshRenderer.AddTo(core, PrimitiveType.Sphere, BoltColor).castShadows = false;
        var bolt = boltObject.AddComponent<KvUnitEletricBolt>();

        var pet = go.AddComponent<KvUnitPetEletric>();
        pet.model = model.transform;
        pet.eletricBolt = bolt;
        go.SetActive(true);
        return pet;
    }
}
