using System.Collections.Concurrent;
using Quorvel.Engine;

namespace Quorvel.Platform;

/// <summary>Sends the feedback form through the game server, which holds the mail settings and relays it.</summary>
public sealed class ServerFeedbackMailer(ServerCloudClient client, string mailtoAddress) : IFeedbackMailer, IFeedbackRelay
{
    private volatile bool _notSetUp;

    /// <summary>True until the server says it has no mail settings.</summary>
    public bool canSend => !_notSetUp;

    public string mailtoAddress { get; } = mailtoAddress;

    public Task SendAsync(string subject, string body, CancellationToken cancel) =>
        Task.FromException(new FeedbackMailException("The game server relays feedback from the form's address and message, not a composed mail."));

    public async Task RelayAsync(string from, string message, CancellationToken cancel)
    {
        FeedbackRelayAnswer answer;
        try
        {
            answer = await client.RelayFeedbackAsync(from, message, cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or CloudUnavailableException)
        {
            throw new FeedbackMailException($"the game server could not be reached: {e.Message}");
        }
        switch (answer)
        {
            case FeedbackRelayAnswer.Sent: return;
            case FeedbackRelayAnswer.NotSetUp:
                _notSetUp = true;
                throw new FeedbackMailException("feedback is not set up on the game server");
            case FeedbackRelayAnswer.TooMany: throw new FeedbackMailException("the game server takes no more feedback from this player this hour");
            default: throw new FeedbackMailException("the game server refused the feedback");
        }
    }
}

/// <summary>
/// Keeps every event in the local sink and also sends them to the game server in batches of at most
/// <see cref="ServerCloudClient.MaxEventsPerBatch"/>, one send at a time on a worker thread. A failed send is logged
/// and its batch dropped: the local file has the events whatever the server does.
/// </summary>
public sealed class ServerAnalyticsSink(IAnalyticsSink local, ServerCloudClient client) : IAnalyticsSink
{
    /// <summary>Events waiting beyond this many are not sent (the local file still has them), so a dead server costs no memory.</summary>
    public const int MaxWaiting = 1000;

    private readonly ConcurrentQueue<AnalyticsRecord> _waiting = new();
    private readonly object _gate = new();
    private Task _sending = Task.CompletedTask;
    private bool _pumping;

    /// <summary>The send in flight, or a completed task; for tests and a tidy shutdown.</summary>
    public Task sending { get { lock (_gate) return _sending; } }

    /// <summary>True while events wait to be sent.</summary>
    public bool waiting => !_waiting.IsEmpty;

    public void Record(AnalyticsRecord record)
    {
        if (_waiting.Count < MaxWaiting) _waiting.Enqueue(record);
        lock (_gate)
        {
            if (!_pumping)
            {
                _pumping = true;
                _sending = Task.Run(Pump);
            }
        }
        local.Record(record);
    }

    private async Task Pump()
    {
        while (true)
        {
            var batch = new List<AnalyticsRecord>(ServerCloudClient.MaxEventsPerBatch);
            while (batch.Count < ServerCloudClient.MaxEventsPerBatch && _waiting.TryDequeue(out var r)) batch.Add(r);
            if (batch.Count > 0)
            {
                try
                {
                    await client.SendAnalyticsAsync(batch).ConfigureAwait(false);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Log.Warning($"{batch.Count} usage events not sent to the game server ({Log.Value(e.Message)}); they are kept in {JsonLinesAnalyticsSink.FileName}.");
                }
            }
            lock (_gate)
            {
                // Ends only under the gate, so an event recorded meanwhile either is taken here or starts a new pump.
                if (_waiting.IsEmpty)
                {
                    _pumping = false;
                    return;
                }
            }
        }
    }
}

/// <summary>Puts the game server behind the feedback form and the usage events, once a server is configured.</summary>
public static class ServerServices
{
    public static void Use(ServerCloudClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        PlatformServices.feedbackMail = new ServerFeedbackMailer(client, DeploymentSettings.feedbackTo);
        // Analytics turned off stays off: nothing is written or sent.
        if (PlatformServices.analytics is not NoAnalyticsSink and not ServerAnalyticsSink)
            PlatformServices.analytics = new ServerAnalyticsSink(PlatformServices.analytics, client);
    }
}
