using System.Collections;
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.UI;

/// <summary>Moves a screen element down clear of a notch or status area, by half the height outside the safe area.</summary>
public sealed class SafeAreas : Component
{
    public float safeAreaHeight, fullScreenHeight, differenceHeight, originalY;
    public Vector3 newPos;
    public new RectTransform? rectTransform;
    private bool _recorded;

    protected override void OnEnable()
    {
        rectTransform = transform;
        var safe = Screen.safeArea;
        safeAreaHeight = safe.height;
        fullScreenHeight = Screen.height;
        differenceHeight = (fullScreenHeight - safeAreaHeight) * 0.5f;
        // The shift is taken from the first recorded place, so switching the element off and on does not move it again.
        if (!_recorded)
        {
            originalY = rectTransform.anchoredPosition.Y;
            _recorded = true;
        }
        var pos = rectTransform.anchoredPosition;
        newPos = new Vector3(pos.X, originalY - differenceHeight, 0);
        rectTransform.anchoredPosition = new Vector2(newPos.X, newPos.Y);
    }
}

/// <summary>Two-finger zoom of the camera on its own object.</summary>
public sealed class PinchToZoom : Component
{
    public float perspectiveZoomSpeed = 0.5f, orthographicZoomSpeed = 0.5f;
    public Camera? theCamera;

    protected override void OnEnable() => theCamera = GetComponent<Camera>();

    protected override void Update()
    {
        if (Input.touchCount != 2 || theCamera == null) return;
        var t0 = Input.GetTouch(0);
        var t1 = Input.GetTouch(1);
        var prev0 = t0.position - t0.deltaPosition;
        var prev1 = t1.position - t1.deltaPosition;
        var d = Vector2.Distance(prev0, prev1) - Vector2.Distance(t0.position, t1.position);
        if (theCamera.orthographic)
            theCamera.orthographicSize = MathF.Max(theCamera.orthographicSize + d * orthographicZoomSpeed, 0.1f);
        else
            theCamera.fieldOfView = Mathf.Clamp(theCamera.fieldOfView + d * perspectiveZoomSpeed, 50, 80);
    }
}

/// <summary>One scrolling background layer.</summary>
[Serializable]
public sealed class ParallaxList
{
    public GameObject? background;
    public float scrollSpeed, tileSize;
    public Vector2 startPosition;

    public ParallaxList(GameObject? background, float scrollSpeed, float tileSize, float startX, float startY)
    {
        this.background = background;
        this.scrollSpeed = scrollSpeed;
        this.tileSize = tileSize;
        startPosition = new Vector2(startX, startY);
    }
}

/// <summary>Endless horizontal scrolling of two background layers copied from their templates.</summary>
public sealed class ParallaxScrolling : Component
{
    public List<ParallaxList> ParallaxScrollingList = new();
    public GameObject? background, background2;

    protected override void Awake()
    {
        background = CopyLayer(0);
        background2 = CopyLayer(1);
    }

    private GameObject? CopyLayer(int i)
    {
        if (ParallaxScrollingList.Count <= i || ParallaxScrollingList[i].background is not { } template) return null;
        var copy = Instantiate(template, template.parent);
        copy.transform.localEulerAngles = Vector3.Zero;
        copy.transform.position = new Vector3(ParallaxScrollingList[i].startPosition, 0);
        return copy;
    }

    protected override void Update()
    {
        Scroll(0, background);
        Scroll(1, background2);
    }

    private void Scroll(int i, GameObject? layer)
    {
        if (layer == null || ParallaxScrollingList.Count <= i) return;
        var e = ParallaxScrollingList[i];
        layer.transform.position = new Vector3(e.startPosition.X + Repeat(Time.time * e.scrollSpeed, e.tileSize), e.startPosition.Y, 0);
    }

    /// <summary>The value modulo the length, always in 0 .. length (0 for a length of 0).</summary>
    internal static float Repeat(float value, float length)
    {
        if (length == 0) return 0;
        var r = value - MathF.Floor(value / length) * length;
        return Mathf.Clamp(r, 0, MathF.Abs(length));
    }
}

/// <summary>Moves its object once along a list of points.</summary>
public sealed class Waypoint : Component
{
    public Vector3[] waypoints = Array.Empty<Vector3>();
    public int currentPoint;
    public bool canMove;
    public float moveSpeed = 100;
    public float distance;

    protected override void Start()
    {
        canMove = true;
        Move();
    }

    protected override void Update()
    {
        if (waypoints.Length == 0) return;
        distance = Vector3.Distance(transform.position, waypoints[currentPoint]);
        if (!canMove) return;
        if (distance < 1e-4f)
        {
            if (currentPoint == waypoints.Length - 1) canMove = false;
            currentPoint = (currentPoint + 1) % waypoints.Length;
        }
        Move();
    }

    private void Move()
    {
        if (waypoints.Length == 0) return;
        var here = transform.position;
        var target = waypoints[currentPoint];
        var step = moveSpeed * Time.deltaTime;
        var to = target - here;
        var len = to.Length();
        transform.position = len <= step || len == 0 ? target : here + to / len * step;
    }
}

/// <summary>Scrolls a scrollbar up to a target value at a steady rate, then stops.</summary>
public sealed class SetScrollbarValue : Component
{
    public Scrollbar? scrollBar;
    public float value;
    public float scrollSpeed = 1;
    public bool hasSet;

    protected override void Start()
    {
        scrollBar ??= GetComponent<Scrollbar>();
        StepOnce();
    }

    protected override void Update()
    {
        if (!hasSet) StepOnce();
    }

    private void StepOnce()
    {
        if (scrollBar == null) { hasSet = true; return; }
        scrollBar.value += value * Mathf.Clamp(scrollSpeed * Time.deltaTime, 0, 1);
        if (scrollBar.value >= value) hasSet = true;
    }
}

/// <summary>Keeps a scrollbar's handle at one size.</summary>
public sealed class SetSizeScrollbar : Component
{
    public bool setScrollbar;
    public Scrollbar? scrollBar;
    public float size = 0.2f;

    protected override void Start()
    {
        scrollBar ??= GetComponent<Scrollbar>();
        if (setScrollbar && scrollBar != null) scrollBar.size = size;
    }

    protected override void Update()
    {
        if (scrollBar != null) scrollBar.size = size;
    }
}

/// <summary>Puts a content rectangle back in place once the layout has sized it.</summary>
public sealed class ContentSizeFitterController : Component
{
    public Vector2 position;
    public new RectTransform? rectTransform;

    protected override void Start()
    {
        rectTransform ??= transform;
        StartCoroutine(PlaceAfterLayout());
    }

    private IEnumerator PlaceAfterLayout()
    {
        yield return new WaitForSeconds(0.2f);
        if (rectTransform.Live() is { } rt) rt.anchoredPosition = position;
    }
}

/// <summary>A background that scrolls sideways over time and wraps every tile.</summary>
public sealed class BGScroller : Component
{
    public float tileSize = 1080;
    public float scrollSpeed = 40;
    public Vector2 startPosition;
    public float temp, tempX;

    protected override void Start()
    {
        var p = transform.position;
        startPosition = new Vector2(p.X, p.Y);
    }

    protected override void Update()
    {
        // Scrolls by game time, like the layers of the parallax component; the offset always lies within one tile.
        temp = Time.time * scrollSpeed;
        tempX = ParallaxScrolling.Repeat(temp, tileSize);
        transform.position = new Vector3(startPosition.X + tempX, startPosition.Y, 0);
    }
}
