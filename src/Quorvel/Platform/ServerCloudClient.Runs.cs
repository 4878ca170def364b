using System.Net;
using System.Net.Http.Json;
using Quorvel.Rules;
using Quorvel.Rules.Wire;

namespace Quorvel.Platform;

// Dealt runs: the server deals each run and scores what the game sends of it.
public sealed partial class ServerCloudClient : IRunReferee
{
    private static string RunsPath(string serverId) => PlayerPath(serverId) + "/runs";

    public async Task<RunDealAnswer> DealRunAsync(string userId, string? day)
    {
        RequireUser(userId);
        if (day != null) day = DayKey.Require(day, nameof(day));
        var (id, token) = await TokenFor(userId).ConfigureAwait(false);
        using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Post, RunsPath(id))
        {
            Content = JsonContent.Create(new RunDealBody(day), options: Json),
        }, token).ConfigureAwait(false);
        await Expect(answer, "deal a run").ConfigureAwait(false);
        return await ReadAnswer<RunDealAnswer>(answer, "deal a run").ConfigureAwait(false);
    }

    public async Task<RunVerdictAnswer> SubmitRunAsync(string userId, string runId, RunPlayBody played)
    {
        RequireUser(userId);
        ArgumentNullException.ThrowIfNull(played);
        if (!CloudAnswers.IsPlayerId(runId)) throw new ArgumentException($"\"{Engine.Log.Value(runId, 80)}\" is no run id", nameof(runId));
        var (id, token) = await TokenFor(userId).ConfigureAwait(false);
        using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Put, RunsPath(id) + "/" + Uri.EscapeDataString(runId))
        {
            Content = JsonContent.Create(played, options: Json),
        }, token).ConfigureAwait(false);
        switch (answer.StatusCode)
        {
            // The server's verdict on the run itself, or on its id (another's, unknown, expired or used): final.
            case HttpStatusCode.BadRequest or HttpStatusCode.Forbidden or HttpStatusCode.NotFound or HttpStatusCode.Conflict
                or HttpStatusCode.Gone or HttpStatusCode.UnprocessableEntity or HttpStatusCode.RequestEntityTooLarge:
                return RunVerdictAnswer.Refused(await ReasonOf(answer, "score the run").ConfigureAwait(false));
        }
        await Expect(answer, "score the run").ConfigureAwait(false);
        var verified = RunAnswers.Verified(await ReadAnswer<VerifiedRunAnswer>(answer, "score the run").ConfigureAwait(false), runId,
            BoardLimits.Game, From("score the run"));
        // An answer the game cannot show is no verdict: the result is sent again, and the server counts it once.
        return verified != null ? RunVerdictAnswer.Verified(verified) : throw new CloudUnavailableException("the game server's verdict on the run breaks the game's rules");
    }
}
