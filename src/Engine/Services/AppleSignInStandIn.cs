using Engine.Net;

namespace Engine.Services;

/// <summary>Sign in with Apple stand-in: a signed identity token and a stable user id, after the sign-in sheet when a prompt is given.</summary>
public sealed class AppleSignInStandIn(DevTokenSigner signer, Action<Action> post, string deviceId, Func<DateTime>? utcNow = null, IServicePrompt? prompt = null)
{
    private readonly Func<DateTime> utcNow = utcNow ?? (static () => DateTime.UtcNow);

    private readonly string userId = "apple-" + deviceId;

    /// <summary>Makes the next sign-in fail.</summary>
    public bool FailNextSignIn { get; set; }

    /// <summary>Signs in; the callback gets the user id and the identity token, or nulls on failure.</summary>
    public void SignIn(Action<string?, string?> done)
    {
        var ok = !FailNextSignIn;
        FailNextSignIn = false;
        if (ok && prompt is not null)
        {
            prompt.Confirm("Sign in with Apple", "Sign in with your Apple ID?", yes => Finish(yes, done));
            return;
        }

        post(() => Finish(ok, done));
    }

    private void Finish(bool ok, Action<string?, string?> done)
    {
        if (!ok)
        {
            done?.Invoke(null, null);
            return;
        }

        var token = signer.Sign(JsonCodec.Serialize(new TokenBody { platform = "apple", sub = userId, iat = new DateTimeOffset(this.utcNow().Ticks, TimeSpan.Zero).ToUnixTimeSeconds() }));
        done?.Invoke(userId, token);
    }

    private sealed class TokenBody
    {
        public string platform = "";
        public string sub = "";
        public long iat;
    }
}
