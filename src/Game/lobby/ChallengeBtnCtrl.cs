using Engine;

namespace Game;

/// <summary>Shows the challenge-mode button only from ship level 15 on; checked each time it is enabled.</summary>
public class ChallengeBtnCtrl : Behaviour
{
    public const int FirstShipLevel = 15;

    public GameObject? m_btnChallenge;

    protected override void OnEnable() => m_btnChallenge?.SetActive((KvInven.Static?.shipLevel ?? 0) >= FirstShipLevel);
}
