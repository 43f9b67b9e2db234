using Engine;
using Engine.Services;
using RwSocket;

namespace Game;

/// <summary>
/// Developer component of a test scene: signs in to the development game server and looks up an
/// account and a player by a Facebook credential, logging what came back. Development builds only.
/// </summary>
public sealed class TestSV : ServerTestComponent
{
    /// <summary>The tester's Facebook access token: development configuration only, never scene data.</summary>
    public const string FacebookTokenSetting = "ServerTest:FacebookUserToken";

    private static readonly string Rule = new('=', 60);

    /// <summary>Sent as it is, also when empty; empty takes the Play Games stand-in's token when there is one.</summary>
    public string googleusertoken = AppConfig.Current.GetString(GoogleTokenSetting, "");

    /// <summary>The credential of both lookups; empty takes the Facebook stand-in's signed access token when there is one.</summary>
    public string fbusertoken = AppConfig.Current.GetString(FacebookTokenSetting, "");

    protected override async Task RunAsync()
    {
        var services = PlatformServices.Current;
        if (string.IsNullOrEmpty(googleusertoken) && services is not null)
        {
            googleusertoken = await PlayGamesToken(services.PlayGames);
        }

        if (string.IsNullOrEmpty(fbusertoken) && services is not null)
        {
            fbusertoken = await FacebookToken(services.Facebook);
        }

        if (!CreateClient())
        {
            return;
        }

        try
        {
            // No platform: the server reads it from the verified token.
            var answer = await auth!.Login(googleusertoken, "", "", "", "", "", "", "", "", "", "");
            logLine("Login");
            logLine(WithoutToken(answer));
        }
        catch (Exception e)
        {
            logLine(ErrorLine(e));
        }

        var facebook = ((int)ePLATFORM_TYPE.FACEBOOK).ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            var owner = await auth!.GetRegistInfo(facebook, fbusertoken);
            logLine(Rule);
            logLine(TextForm(owner));
            logLine(Rule);
            var player = await auth!.GetPlayerInfo(facebook, fbusertoken);
            logLine(TextForm(player));
            logLine(Rule);
        }
        catch (ServerRequestException)
        {
            // The lookups end the sequence quietly; the development server may not route them.
        }
    }

    private static string TextForm(object? answer) => answer?.ToString() ?? "";

    private static Task<string> PlayGamesToken(PlayGamesStandIn playGames)
    {
        if (playGames.IsAuthenticated)
        {
            return Task.FromResult(playGames.GetIdToken());
        }

        var done = new TaskCompletionSource<string>();
        playGames.Authenticate(ok => done.SetResult(ok ? playGames.GetIdToken() : ""));
        return done.Task;
    }

    private static Task<string> FacebookToken(FacebookStandIn facebook)
    {
        if (facebook.IsLoggedIn)
        {
            return Task.FromResult(facebook.AccessToken ?? "");
        }

        var done = new TaskCompletionSource<string>();
        facebook.Init(() => facebook.LogInWithReadPermissions(["public_profile"], (ok, _) => done.SetResult(ok ? facebook.AccessToken ?? "" : "")));
        return done.Task;
    }
}
