using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Outreach;

/// <summary>
/// The privacy policy the game carries, shown in a scrolling panel when no link to the maker's page is set or the
/// link would not open, so the policy can always be read before it is accepted.
/// </summary>
public sealed class PrivacyPolicyPanel : Component
{
    public const string ResourceName = "privacyPolicy";
    public const string LinkFailedText = "The policy's web page could not be opened, so this is the copy that comes with the game.";
    public const string MissingText = "The privacy policy could not be loaded.";

    public GameObject? panel;
    public Label? text;
    /// <summary>The line that says the link failed; hidden when there was no link to try.</summary>
    public GameObject? note;
    public ScrollRect? scroll;
    /// <summary>The scrolling view (stretched, pivot at its top): its top edge without and with the note line, and its foot.</summary>
    public RectTransform? view;
    public float viewTop, viewTopWithNote, viewBottom;

    public bool isOpen => panel != null && panel.activeSelf;

    /// <summary>Opens the page at <paramref name="url"/>; without a link, or when it does not open, shows the copy in the game.</summary>
    public void OpenPolicy(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) { Show(linkFailed: false); return; }
        if (!Application.OpenURL(url)) Show(linkFailed: true);
    }

    public void Show(bool linkFailed)
    {
        if (text != null && text.text.Length == 0) text.text = Resources.LoadText(ResourceName)?.Trim() is { Length: > 0 } t ? t : MissingText;
        note?.SetActive(linkFailed);
        if (view != null)
        {
            var top = linkFailed ? viewTopWithNote : viewTop;
            view.anchoredPosition = new Vector2(view.anchoredPosition.X, -top);
            view.sizeDelta = new Vector2(view.sizeDelta.X, -(top + viewBottom));
        }
        panel?.SetActive(true);
        if (scroll != null) scroll.verticalNormalizedPosition = 1;
    }

    public void Close() => panel?.SetActive(false);
}
