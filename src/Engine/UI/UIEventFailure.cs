namespace Engine.UI;

/// <summary>What happens to a UI callback that throws: it is logged and the other callbacks and the frame go on.</summary>
internal static class UIEventFailure
{
    public static void Report(Exception e)
    {
        Debug.LogError($"a UI callback failed: {e}");
        EngineHost.TryCurrent?.ReportCallbackException(e);
    }
}
