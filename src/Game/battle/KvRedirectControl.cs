using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweens;

namespace Game;

/// <summary>Turns a redirector 45 degrees every few seconds, always the same way round.</summary>
public class KvRedirectControl : Behaviour
{
    /// <summary>Degrees of one turn.</summary>
    public const float TurnDegrees = 45f;

    /// <summary>Seconds one turn takes.</summary>
    public const float TurnTime = 0.2f;

    /// <summary>Seconds of game time between two turns.</summary>
    public float rotateDelay = 2.5f;

    protected override void OnEnable()
    {
        StopCoroutine("CoroutineRotate");
        StartCoroutine("CoroutineRotate");
    }

    /// <summary>The turning way of a draw: odd turns one way, even the other.</summary>
    public static float TurnSign(int draw) => draw % 2 != 0 ? -1f : 1f;

    private IEnumerator CoroutineRotate()
    {
        var sign = TurnSign(GameRandom.Range(0, int.MaxValue));
        var wait = new WaitForSeconds(rotateDelay);
        var turn = Tween.Hash("amount", new Vector3(0f, TurnDegrees * sign, 0f), "time", TurnTime);
        while (true)
        {
            yield return wait;
            Tween.RotateAdd(gameObject, turn);
        }
    }
}
