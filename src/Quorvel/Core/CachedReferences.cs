using Quorvel.Engine;

namespace Quorvel.Core;

/// <summary>
/// A component without behaviour on the menu and shop buttons (spec Part 1.2): the rectangle that groups
/// the button's image and label, read by the menu animations (Part 5.5). Set in the scene.
/// </summary>
public class CachedReferences : Component
{
    public RectTransform? ImageTextRectTransform;
}
