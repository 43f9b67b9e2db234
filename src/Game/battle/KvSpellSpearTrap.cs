/*
 * Runs the spear trap on one column. An event announces the column and moves the trap there; the
 * cast then raises the spears, tosses the blocks, and damages them 0.75 seconds later. The spears
 * are collected from the trap object, so SetTrap must be called when that object is built after
 * this component.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweens;

namespace Game;

/// <summary>The spear trap: spikes rise along one column, toss its blocks, then strike them row by row.</summary>
public class KvSpellSpearTrap : KvSpell
{
    public GameObject? objectTrap;

    /// <summary>The column the trap strikes: the last one announced.</summary>
    public int demageTileX;

    /// <summary>
    /// Each spear's tween with its resting local position, read when the trap was searched.
    /// </summary>
    private readonly List<(UITweener Tween, Vector3 Start)> spears = [];

    public KvSpellSpearTrap() => typeSpell = Type.SPEAR_TRAP;

    protected override void Awake()
    {
        base.Awake();
        FindSpears();
        JxEventListener.AddListener(nameof(EVENT_RECENT_SPEAR_POSITION_X), this);
    }

    /// <summary>Gives the trap its object when it is built after the component, and finds its spears.</summary>
    public void SetTrap(GameObject? trap)
    {
        objectTrap = trap;
        FindSpears();
    }

    private void FindSpears()
    {
        // Awake and SetTrap both come through here; clearing prevents duplicates.
        spears.Clear();
        if (objectTrap is not null && objectTrap)
        {
            // True includes inactive children, needed because the trap is switched off between
            // casts.
            foreach (var tween in objectTrap.GetComponentsInChildren<TweenPosition>(true))
            {
                spears.Add((tween, tween.transform.localPosition));
            }
        }
    }

    private void EVENT_RECENT_SPEAR_POSITION_X(int tileX)
    {
        if (objectTrap is not null && objectTrap && Board?.leftTop is { } leftTop && leftTop)
        {
            // Only x moves. For column 3 it becomes the board's left edge + 12 + 2, the middle of
            // a tile 4 wide.
            var at = objectTrap.transform.position;
            objectTrap.transform.position = new Vector3(leftTop.position.X + (4f * tileX) + 2f, at.Y, at.Z);
        }

        demageTileX = tileX;
    }

    protected override IEnumerator ACTIVE_STATE()
    {
        SetOrbit(false);
        ShakeMainCamera(0.075f, 2f);
        onActive = true;
        objectTrap?.SetActive(true);
        foreach (var (tween, start) in spears)
        {
            tween.ResetToBeginning();
            tween.PlayForward();
            // Set last, so a spear whose delay is still running waits at its resting place.
            tween.transform.localPosition = start;
        }

        Board?.JumpBySpearTrap(demageTileX);
        PlaySound(SOUND_FX.SPELL_TRAP);
        yield return new WaitForSeconds(0.75f);

        // With no inventory the -1 becomes 1 through Amount.
        Board?.DamageBySpearTrap(Amount(KvInven.Static?.GetSpellPowerSpearTrap() ?? -1), demageTileX);
        yield return new WaitForSeconds(1f);

        objectTrap?.SetActive(false);
        SetOrbit(true);
        SetMainCameraLayers(true, LayerLevel);
        Goto(State.END);
    }
}
