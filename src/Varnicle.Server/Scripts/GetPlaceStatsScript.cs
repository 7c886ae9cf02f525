namespace Varnicle.Server.Scripts;

/// <summary>getplacestats: the player's score and rank, then up to three best players with their scores.</summary>
public static class GetPlaceStatsScript
{
    public const int Places = 3;

    public static Task HandleAsync(HttpContext context, IGameStore store, SessionService sessions) =>
        PlayerScript.HandleAsync(context, sessions, (key, cancellationToken) => store.GetPlacingAsync(key, Places, cancellationToken), placing =>
            new PlaceStatsReply(placing!.Score, placing.Rank, [.. placing.Top.Select(r => new RankedScore(r.Name, r.Score))]).Write());
}
