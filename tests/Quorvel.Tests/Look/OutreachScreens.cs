/*
 * Puts scripted mail services and a store link in the platform's place and opens the rating prompt
 * or the feedback form through the game manager's events. Callers choose a mailer with UseMail or
 * UseNoMail before opening the form, and call Submit once it is showing. The mailer is held in a
 * static, so a choice stays until something replaces it.
 */
using Quorvel.Engine;
using Quorvel.Platform;
using Quorvel.Tests.Game;

namespace Quorvel.Tests.Look;

/// <summary>The rating prompt and the feedback form in each of their states, for the contrast walk and the screenshots.</summary>
internal static class OutreachScreens
{
    public enum Send { Hangs, Works, Fails }

    private sealed class ScriptedMail(Send how) : IFeedbackMailer
    {
        public bool canSend => true;
        public string mailtoAddress => "team@quorvel.test";
        /// <summary>
        /// Hangs takes the default arm, a task that nothing completes, so the form stays in its
        /// sending state.
        /// </summary>
        public Task SendAsync(string subject, string body, CancellationToken cancel) => how switch
        {
            Send.Works => Task.CompletedTask,
            Send.Fails => Task.FromException(new FeedbackMailException("connecting to the test failed")),
            _ => new TaskCompletionSource().Task,
        };
    }

    public static void UseMail(Send how) => PlatformServices.feedbackMail = new ScriptedMail(how);

    public static void UseNoMail() => PlatformServices.feedbackMail = new NoFeedbackMailer("team@quorvel.test");

    public static void UseStoreLink() => Outreach.RatingPromptTests.UseSettings("""{ "storeURL": "https://quorvel.example/store" }""");

    /// <summary>Types into the open form and presses SEND, then lets the answer arrive.</summary>
    public static void Submit(GameHost g, string address, string message)
    {
        g.host.Get<InputField>("FeedbackEmail").text = address;
        g.host.Get<InputField>("FeedbackMessage").text = message;
        Assert.True(g.host.Click("SUFE_SendButton"));
        // Time for a task that has already finished or failed to reach the form's message.
        g.host.StepSeconds(0.6f);
    }

    public static void ShowFeedback(GameHost g)
    {
        Quorvel.Core.ReferencesMaster.gameManagerMaster!.CallEventDisplayFeedback();
        g.host.Step();
    }

    public static void ShowRating(GameHost g, bool storeOpens = true)
    {
        // Set before the event is raised, so the link is there when the prompt opens.
        UseStoreLink();
        g.rt.application.openUrlHandler = _ => storeOpens;
        Quorvel.Core.ReferencesMaster.gameManagerMaster!.CallEventCheckToShowRatingsPanelDisplayBoard();
        g.host.Step();
    }
}
