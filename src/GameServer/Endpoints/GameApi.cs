using GameServer.Accounts;
using GameServer.Http;
using GameServer.Storage;

namespace GameServer.Endpoints;

/// <summary>The game server's endpoints; each answers 200 with a JSON record for every request it understands.</summary>
internal sealed partial class GameApi(IGameStore store, CredentialCheck credentials, ServerOptions options, ServerTables tables)
{
    private readonly Sessions sessions = new(store);

    public void Map(IEndpointRouteBuilder app, RequestPipeline pipe)
    {
        app.MapPost("/auth", pipe.Wrap(AuthAsync));
        app.MapGet("/regist/user", pipe.Wrap(GetRegistInfoAsync));
        app.MapPost("/regist", pipe.Wrap(RegistAsync));
        app.MapGet("/player", pipe.Wrap(GetPlayerAsync));
        app.MapPost("/player", pipe.Wrap(UpdatePlayerAsync));
        app.MapPost("/player/portrait", pipe.Wrap(UpdatePortraitAsync));
        if (options.AllowPlayerLookup)
        {
            app.MapGet("/player/user", pipe.Wrap(GetPlayerInfoAsync));
        }

        app.MapGet("/inven", pipe.Wrap(GetInvenAsync));
        app.MapPost("/inven", pipe.Wrap(UpdateInvenAsync));
    }
}
