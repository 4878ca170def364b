using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.UI;

/// <summary>Small helpers that scene builders use to place widgets; positions are canvas pixels, y up.</summary>
public static class Ui
{
    /// <summary>The canvas every scene is laid out on.</summary>
    public const float CanvasWidth = 1080, CanvasHeight = 1920;
    /// <summary>A button's label keeps this far from its edges, and shrinks to fit down to this share of its size.</summary>
    public const float ButtonLabelInset = 8, ButtonLabelMinScale = 0.5f;

    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    public static GameObject Canvas(string name, int order = 0)
    {
        var g = new GameObject(name);
        g.AddComponent<Canvas>().sortingOrder = order;
        return g;
    }

    public static GameObject Node(GameObject parent, string name) => new(name, parent);

    /// <summary>An object anchored at one point of its parent, with its pivot at the same point.</summary>
    public static GameObject At(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var g = new GameObject(name, parent);
        g.transform.Place(anchor, anchor, anchor, pos, size);
        return g;
    }

    /// <summary>An object stretched across its parent's width at a distance from its top.</summary>
    public static GameObject Band(GameObject parent, string name, float top, float height, float sideMargin = 0)
    {
        var g = new GameObject(name, parent);
        g.transform.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -top), new Vector2(-2 * sideMargin, height));
        return g;
    }

    public static GameObject Fill(GameObject parent, string name, float inset = 0)
    {
        var g = new GameObject(name, parent);
        g.transform.Stretch(inset, inset, inset, inset);
        return g;
    }

    public static Image Image(GameObject g, Color color, string sprite = "rounded", bool raycast = false)
    {
        var img = g.AddComponent<Image>();
        img.color = color;
        img.sprite = Resources.LoadSprite(sprite);
        img.raycastTarget = raycast;
        return img;
    }

    public static Label Text(GameObject g, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal)
    {
        var l = g.AddComponent<Label>();
        l.text = text;
        l.fontSize = size;
        l.color = color;
        l.alignment = align;
        l.fontStyle = style;
        l.raycastTarget = false;
        return l;
    }

    /// <summary>A label filling its parent, inset by a margin.</summary>
    public static Label TextFill(GameObject parent, string name, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal, float inset = 0)
        => Text(Fill(parent, name, inset), text, size, color, align, style);

    /// <summary>A button: a rounded picture that catches the pointer, with a centred label child named "Text".</summary>
    public static Button Button(GameObject g, Color color, string label, float fontSize, Color labelColor, string sprite = "rounded", FontStyle style = FontStyle.Bold)
    {
        var img = Image(g, color, sprite, raycast: true);
        var b = g.AddComponent<Button>();
        b.targetGraphic = img;
        if (label.Length > 0)
        {
            var t = TextFill(g, "Text", label, fontSize, labelColor, TextAnchor.MiddleCenter, style, ButtonLabelInset);
            t.enableAutoSizing = true;
            t.fontSizeMax = fontSize;
            t.fontSizeMin = fontSize * ButtonLabelMinScale;
            t.enableWordWrapping = false;
        }
        return b;
    }

    /// <summary>A button whose object name is its command in the button command table.</summary>
    public static Button Command(GameObject g, Color color, string label, float fontSize, Color labelColor, string sprite = "rounded")
    {
        var b = Button(g, color, label, fontSize, labelColor, sprite);
        g.AddComponent<UI.ButtonsCallEvents>();
        return b;
    }
}
