namespace Game;

/// <summary>The reward popup over the lobby and the clear screens, under the framework popups.</summary>
[PlaySceneGroup(300)]
public static class PlaySceneRewards
{
    public const string CanvasName = "RewardPopupCanvas";

    public static void Build(PlaySceneContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        RewardPopupMgr.Build(PlayScene.CreateCanvas(CanvasName, 40).transform);
    }
}
