/*
 * Checks SaveUpload by handing it saves with Offer and moving time through the seconds given to
 * Tick. Tick returns the task of a send it starts, and null when it starts none. Send plays the
 * server: it records the first byte of each save, and _hold and _fail decide whether its task is
 * pending, failed or done. xUnit builds a new instance for each test, so these fields start fresh.
 */
using Quorvel.Online;

namespace Quorvel.Tests.Online;

/// <summary>The save's way to the server, on a clock the test moves: at most one send a pause, the latest bytes winning.</summary>
public sealed class SaveUploadTests
{
    private readonly List<byte> _sent = new();
    private TaskCompletionSource? _hold;
    private bool _fail;

    private Task Send(byte[] bytes)
    {
        // Recorded before the outcome is chosen, so a refused send counts as an attempt too.
        _sent.Add(bytes[0]);
        if (_fail) return Task.FromException(new InvalidOperationException("refused"));
        return _hold?.Task ?? Task.CompletedTask;
    }

    [Fact]
    public void Saves_faster_than_the_pause_are_coalesced_and_only_the_latest_goes()
    {
        var upload = new SaveUpload(intervalSeconds: 5);
        upload.Offer([1]);
        Assert.NotNull(upload.Tick(0, Send));
        upload.Offer([2]);
        upload.Offer([3]);
        Assert.Null(upload.Tick(4.9, Send));
        Assert.True(upload.waiting);
        Assert.NotNull(upload.Tick(5, Send));
        Assert.Null(upload.Tick(20, Send));
        Assert.False(upload.waiting);
        Assert.Equal(new byte[] { 1, 3 }, _sent);
    }

    [Fact]
    public void A_send_still_under_way_holds_the_next_however_long_it_takes()
    {
        var upload = new SaveUpload(intervalSeconds: 5);
        _hold = new TaskCompletionSource();
        upload.Offer([1]);
        upload.Tick(0, Send);
        upload.Offer([2]);
        // Sixty seconds is twelve times the pause, yet the unfinished first send still blocks the
        // second.
        Assert.Null(upload.Tick(60, Send));
        _hold.SetResult();
        _hold = null;
        Assert.NotNull(upload.Tick(60, Send));
        Assert.Equal(new byte[] { 1, 2 }, _sent);
    }

    [Fact]
    public void A_failed_send_is_tried_again_later_unless_a_newer_save_came_meanwhile()
    {
        var upload = new SaveUpload(intervalSeconds: 5);
        _fail = true;
        upload.Offer([1]);
        upload.Tick(0, Send);
        Assert.True(upload.waiting);
        _fail = false;
        // Not every few seconds after a failure.
        Assert.Null(upload.Tick(10, Send));
        upload.Offer([2]);
        // Save 2 has replaced the refused save 1, so the retry sends 2 and save 1 does not go
        // again.
        Assert.NotNull(upload.Tick(SaveUpload.AfterFailureSeconds, Send));
        Assert.Equal(new byte[] { 1, 2 }, _sent);
    }

    [Fact]
    public void Nothing_goes_while_nothing_was_saved()
    {
        var upload = new SaveUpload(intervalSeconds: 5);
        Assert.Null(upload.Tick(0, Send));
        Assert.Null(upload.Tick(100, Send));
        Assert.Empty(_sent);
    }
}
