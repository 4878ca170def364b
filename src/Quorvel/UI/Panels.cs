using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.UI;

/// <summary>A sliding panel: its rectangle and the two anchored positions it moves between.</summary>
[Serializable]
public sealed class Panels
{
    public RectTransform? rectTransform;
    public Vector2 startPos;
    public Vector2 endPos;
    public bool activeOnScreen;
}
