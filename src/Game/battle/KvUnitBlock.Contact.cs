using System.Numerics;
using Engine;
using Engine.Graphics;

namespace Game;

// A knight's hit on a block: the shield, the knight's skills, the volley critical, the damage and its digit.
public partial class KvUnitBlock
{
    /// <summary>Height above the knight at which the hit's pop-ups show.</summary>
    public const float PopupHeight = 15f;

    /// <summary>The contact handler: runs the knight's hit for a collision that reports contact points.</summary>
    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.contactCount > 0)
        {
            TakeContact(collision.gameObject, collision.GetContact(0).point, collision.relativeVelocity);
        }
    }

    /// <summary>A touch by another object at a world point, with the collision's relative velocity.</summary>
    internal void TakeContact(GameObject other, Vector3 point, Vector3 relativeVelocity)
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

    /// <summary>Raises the floor plate's material so the game master puts the current floor texture on it.</summary>
    protected void RaiseFootholdTexture()
    {
        if (materialFoothold is not null)
        {
            JxEventListener.Broadcast("EVENT_APPLY_FOOTHOLD_TEXTURE", Args(materialFoothold));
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

    partial void ShowShieldPopup(GameObject other);

    partial void KnightHit(GameObject other, Vector3 relativeVelocity);
}
