/*
 * Serves the operators' data read-only: the /admin lists need a signed-in account but ignore which
 * one it is, while promotion pictures are looked up by route name without a session.
 */
using GameServer.Http;

namespace GameServer.Endpoints;

internal sealed partial class GameApi
{
    private void MapOperatorData(IEndpointRouteBuilder app, RequestPipeline pipe)
    {
        app.MapGet("/admin/event", pipe.Wrap(r => SignedInAsync(r, _ => Task.FromResult(Answer.Json(operators.Events())))));
        app.MapGet("/admin/item", pipe.Wrap(r => SignedInAsync(r, _ => Task.FromResult(Answer.Json(operators.HeroDisplay())))));
        app.MapGet("/admin/attend", pipe.Wrap(r => SignedInAsync(r, _ => Task.FromResult(Answer.Json(operators.Attendance())))));
        // The base address is asked for on each request, because the port is settled only after
        // the routes are mapped.
        app.MapGet("/admin/promo", pipe.Wrap(r => SignedInAsync(r, _ => Task.FromResult(Answer.Json(operators.Promos(baseAddress()))))));
        // The promotion pictures are public, as any picture a store page shows.
        app.MapGet("/promo/{name}", pipe.Wrap(r => Task.FromResult(operators.Picture(r.Route("name") ?? "") is { } png
            ? Answer.File(png, "image/png")
            : Answer.Failure(404, "no such picture"))));
    }
}
