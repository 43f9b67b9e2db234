using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;

namespace Game;

// A knight's hit on a block: the shield, the knight's skills, the volley critical, the damage and its digit.
public partial class KvUnitBlock
{
    /// <summary>Height above the knight at which the hit's pop-ups show.</summary>
    public const float PopupHeight = 15f;

    // A knight's critical percent is one of a few table values: the log line is made once per value.
    [StaticCache("log texts by percent, made on first use; the same in every run")]
    private static readonly Dictionary<int, string> CriticalLogLines = [];

    /// <summary>The contact handler: runs the knight's hit for a collision that reports contact points.</summary>
    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.contactCount > 0)
        {
            TakeContact(collision.gameObject, collision.GetContact(0).point, collision.relativeVelocity);
        }
    }

    /// <summary>A touch by another object at a world point, with the collision's relative velocity.</summary>
    internal virtual void TakeContact(GameObject other, Vector3 point, Vector3 relativeVelocity)
    {
        recentCollideObject = other;
        if (listShield.Count > 0 && IsShielded(point))
        {
            ReactToShield(other);
            return;
        }

        KnightHit(other, relativeVelocity);
    }

    /// <summary>Whether a world point lies on one of the block's shielded edges.</summary>
    public bool IsShielded(Vector3 worldPoint)
    {
        var local = transform.InverseTransformPoint(worldPoint);
        return KvBlockRules.IsOnShieldedEdge(listShield, local.X, local.Z, checkShieldSizeX, checkShieldSizeZ);
    }

    /// <summary>Whether the kind takes the board's floor texture on its plate (the normal mob and the bomb do).</summary>
    protected virtual bool TakesFloorTexture => false;

    /// <summary>Puts the board's current floor texture on the block's floor plate.</summary>
    public void EVENT_APPLY_FOOTHOLD_MATERIAL(Texture2D texture) => ApplyFootholdTexture(texture);

    /// <summary>Raises the floor plate's material so the game master puts the current floor texture on it.</summary>
    protected void RaiseFootholdTexture()
    {
        if (materialFoothold is not null)
        {
            JxEventListener.Broadcast(GameEvents.EVENT_APPLY_FOOTHOLD_TEXTURE, Args(materialFoothold));
        }
    }

    /// <summary>The floor-texture exchange; an inactive block or one without a plate ignores it.</summary>
    protected void ApplyFootholdTexture(Texture2D? texture)
    {
        if (gameObject.activeInHierarchy && materialFoothold is not null)
        {
            materialFoothold.SetTexture(Material.MainTextureName, texture);
        }
    }

    private void ReactToShield(GameObject other)
    {
        var now = Time.realtimeSinceStartup;
        if (now - prevBlockTime <= constBlockSkipTime)
        {
            return;
        }

        animatorControl?.SetTrigger("block");
        BroadcastBlockSound();
        ShowShieldPopup(other);
        prevBlockTime = now;
    }

    // The "BLOCK" pop-up only for a knight, scattered a little so a run of blocked hits stays readable.
    private void ShowShieldPopup(GameObject other)
    {
        if (other.GetComponent<KvUnitMyBase>() is not { } knight || JxObjectPool.Static?.Take(PopupBlock) is not { } popup)
        {
            return;
        }

        var scatter = new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f));
        if (scatter.LengthSquared() > 1f)
        {
            scatter = Vector3.Normalize(scatter) * GameRandom.value;
        }

        popup.transform.position = KnightPopupPoint(knight) + scatter;
        popup.SetActive(true);
        popup.transform.position = KvBlockRules.LimitDepth(popup.transform.position);
    }

    private void KnightHit(GameObject other, Vector3 relativeVelocity)
    {
        if (other.GetComponent<KvUnitMyBase>() is not { } knight)
        {
            return;
        }

        var damage = knight.baseDamage;
        if (relativeVelocity.LengthSquared() > 0f)
        {
            impactVector = Vector3.Normalize(relativeVelocity);
        }

        var critical = false;
        var showDigit = true;
        if (knight.special)
        {
            var inFlight = knight.m_State == KvUnitMyBase.State.FIRE;
            if (knight.HaveSkill(KvUnitMyBase.SkillType.CRITICAL))
            {
                var percent = knight.GetSkillValue_1(KvUnitMyBase.SkillType.CRITICAL);
                Debug.Log(CriticalLogLine(percent));
                if (KvBlockRules.DrawPercent() < percent)
                {
                    damage = knight.GetSkillValue_2(KvUnitMyBase.SkillType.CRITICAL);
                    ShowCriticalPopup(knight, damage);
                    BroadcastCriticalSound();
                    showDigit = false;
                }
            }

            if (inFlight && knight.HaveSkill(KvUnitMyBase.SkillType.CLONE))
            {
                JxEventListener.Broadcast(GameEvents.EVENT_CLONE_KNIGHT, Args(knight));
            }

            if (inFlight && knight.HaveSkill(KvUnitMyBase.SkillType.JUMP_OVER))
            {
                knight.TryJumpOver(this);
            }

            // A block already struck down in this step keeps its death: a stun over it would leave it standing at 0.
            if (inFlight && typeMob != Type.BOSS && m_State != State.DEAD && knight.HaveSkill(KvUnitMyBase.SkillType.STUN)
                && KvBlockRules.DrawPercent() < knight.GetSkillValue_1(KvUnitMyBase.SkillType.STUN))
            {
                SetNextState(State.STUN);
            }

            if (inFlight && knight.HaveSkill(KvUnitMyBase.SkillType.TRANSFER)
                && KvBlockRules.DrawPercent() < knight.GetSkillValue_1(KvUnitMyBase.SkillType.TRANSFER))
            {
                StartTransfer(knight);
            }

            if (inFlight && knight.HaveSkill(KvUnitMyBase.SkillType.BUFF_FORTRESS))
            {
                (damage, critical) = VolleyCritical(knight, damage);
            }
        }
        else
        {
            (damage, critical) = VolleyCritical(knight, damage);
        }

        Damage(damage, DamagedBy.NORMAL);
        PlayHitFx();
        if (showDigit)
        {
            PlayDamageDigit(damage, 0.15f, critical);
        }
    }

    private static (int damage, bool critical) VolleyCritical(KvUnitMyBase knight, int damage)
    {
        var config = KvConfig.Static;
        var e = GameRandom.Range(config?.criticalDamagePercentMin ?? 150, config?.criticalDamagePercentMax ?? 250);
        if (KvBlockRules.DrawPercent() >= KvBlockRules.CriticalChancePercent(knight.buffCriticalChance))
        {
            return (damage, false);
        }

        BroadcastCriticalSound();
        return (KvBlockRules.CriticalDamage(damage, knight.buffCriticalDamage, e), true);
    }

    private void ShowCriticalPopup(KvUnitMyBase knight, int damage)
    {
        if (JxObjectPool.Static?.Take(PopupCritical) is not { } popup)
        {
            return;
        }

        popup.transform.position = KvBlockRules.LimitDepth(KnightPopupPoint(knight));
        popup.SetActive(true);
        if (popup.GetComponentInChildren<Text>() is { } label)
        {
            label.text = KvBlockRules.NumberText(damage);
        }
    }

    private static Vector3 KnightPopupPoint(KvUnitMyBase knight) => knight.transform.position + (Vector3.UnitY * PopupHeight);

    private static string CriticalLogLine(int percent)
    {
        if (!CriticalLogLines.TryGetValue(percent, out var line))
        {
            line = "Percent Critical - + " + KvBlockRules.NumberText(percent);
            CriticalLogLines[percent] = line;
        }

        return line;
    }

    partial void StartTransfer(KvUnitMyBase knight);

    partial void PlayHitFx();

    partial void PlayDamageDigit(int damage, float time, bool critical);
}
