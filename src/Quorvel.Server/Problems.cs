using Microsoft.AspNetCore.WebUtilities;
using Quorvel.Rules.Wire;

namespace Quorvel.Server;

/// <summary>Every refusal and failure the server answers, as problem details with the reason in "detail".</summary>
public static class Problems
{
    public static ProblemAnswer Of(int status, string reason) => new(ReasonPhrases.GetReasonPhrase(status), status, reason, reason);

    public static IResult Answer(int status, string reason) =>
        Results.Json(Of(status, reason), contentType: ProblemAnswer.ContentType, statusCode: status);

    /// <summary>Writes the answer where no endpoint's result is at hand (middleware, the authentication handler).</summary>
    public static Task WriteAsync(HttpContext http, int status, string reason)
    {
        http.Response.StatusCode = status;
        return Answer(status, reason).ExecuteAsync(http);
    }
}
