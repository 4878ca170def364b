using Quorvel.Engine;

namespace Quorvel.Core;

/// <summary>
/// A component without behaviour on the menu and shop buttons: the rectangle that groups
/// the button's image and label, read by the menu animations. Set in the scene.
/// </summary>
public class CachedReferences : Component
{
    public RectTransform? ImageTextRectTransform;
}
