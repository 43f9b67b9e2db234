namespace Engine.Services;

/// <summary>What the stand-ins show the player: a confirm dialog, an advert's countdown, a list screen, a toast. The window draws them; tests answer them.</summary>
public interface IServicePrompt
{
    /// <summary>Asks yes or no; the answer comes later, on the main thread.</summary>
    void Confirm(string title, string message, Action<bool> answer);

    /// <summary>A full-screen countdown of <paramref name="seconds"/> real seconds; <paramref name="done"/> gets true when it ran to its end, false when closed early.</summary>
    void Countdown(string title, float seconds, bool skippable, Action<bool> done);

    /// <summary>A simple list screen (leaderboards, achievements) closed by the player.</summary>
    void ShowList(string title, IReadOnlyList<string> lines);

    /// <summary>A short message that goes away by itself.</summary>
    void Toast(string message);
}

/// <summary>A prompt with no screen: answers from its settings on the next frame; for tests and headless runs.</summary>
public sealed class ScriptedServicePrompt : IServicePrompt
{
    private readonly Action<Action> defer;

    /// <param name="defer">Where answers are queued (the host's main-thread queue); null answers at once.</param>
    public ScriptedServicePrompt(Action<Action>? defer = null) => this.defer = defer ?? (a => a());

    /// <summary>The answer to every confirm dialog.</summary>
    public bool ConfirmAnswer { get; set; } = true;

    /// <summary>Whether countdowns run to their end (true) or are closed early.</summary>
    public bool WatchToEnd { get; set; } = true;

    public List<string> Shown { get; } = [];

    public void Confirm(string title, string message, Action<bool> answer)
    {
        Shown.Add("confirm:" + title);
        var yes = ConfirmAnswer;
        defer(() => answer(yes));
    }

    public void Countdown(string title, float seconds, bool skippable, Action<bool> done)
    {
        Shown.Add("countdown:" + title);
        var end = WatchToEnd;
        defer(() => done(end));
    }

    public void ShowList(string title, IReadOnlyList<string> lines) => Shown.Add("list:" + title);

    public void Toast(string message) => Shown.Add("toast:" + message);
}
