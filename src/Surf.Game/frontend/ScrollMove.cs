using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>A recycled vertical list: a long list of <see cref="itemCount"/> items drawn with only as many
/// item objects as fit in the view plus one. Item i always lives in object i mod count, so scrolling by
/// one row refills one object, and a jump refills only those that changed.</summary>
public sealed class ScrollMove : Component
{
    public ScrollRect? scrollRect;
    public UIRect? gridRect;
    /// <summary>The item template; by default its child text "Text" shows the item's number.</summary>
    public GameObject? itemTemplate;
    public Vector2 spacing;
    public int itemCount = 100;
    /// <summary>Fills an item object for an index; the default labels it with the index.</summary>
    public Action<GameObject, int>? fill;

    readonly List<GameObject> _items = new();
    int[] _shownIndex = [];
    public int instantiatCount { get; private set; }
    public float itemHeight { get; private set; }
    public int upIndex { get; private set; }
    public int botomIndex { get; private set; }
    float postionY, scrollRectHeight;
    bool _built;

    public IReadOnlyList<GameObject> Items => _items;

    protected override void Start() => Build();

    /// <summary>Makes the item objects once; later calls do nothing.</summary>
    public void Build()
    {
        if (_built) return;
        if (scrollRect == null || gridRect == null || itemTemplate == null) throw new InvalidOperationException("ScrollMove needs its scroll view, content and item template set");
        _built = true;
        var templateRect = itemTemplate.GetComponent<UIRect>() ?? throw new InvalidOperationException("the ScrollMove item template has no UIRect");
        itemHeight = templateRect.sizeDelta.Y + spacing.Y;
        scrollRect.Viewport.GetCanvasRect(out var vMin, out var vMax);
        scrollRectHeight = vMax.Y - vMin.Y;
        instantiatCount = (int)MathF.Ceiling(scrollRectHeight / itemHeight) + 1;
        _shownIndex = new int[instantiatCount];
        for (int i = 0; i < instantiatCount; i++)
        {
            var go = GameObject.Instantiate(itemTemplate, gridRect.transform);
            go.name = "item" + i;
            go.SetActive(false);
            _items.Add(go);
            _shownIndex[i] = -1;
        }
        // A fresh event: an older listener on the view must not run against these items.
        scrollRect.onValueChanged = new UIEvent<Vector2>();
        scrollRect.onValueChanged.AddListener(_ => Refresh(force: false));
        SetCount(itemCount);
    }

    /// <summary>Shows <paramref name="count"/> items from the top of the list, all refilled.</summary>
    public void SetCount(int count)
    {
        itemCount = Math.Max(0, count);
        if (!_built) return;
        gridRect!.sizeDelta = new Vector2(gridRect.sizeDelta.X, itemHeight * itemCount);
        gridRect.anchoredPosition = new Vector2(gridRect.anchoredPosition.X, 0);
        scrollRect!.StopMovement();
        Refresh(force: true);
    }

    /// <summary>Scrolls so item <paramref name="index"/> sits in the view, near its middle.</summary>
    public void ScrollTo(int index)
    {
        if (!_built) return;
        float maxY = MathF.Max(0, itemHeight * itemCount - scrollRectHeight);
        float y = Math.Clamp(index * itemHeight - (scrollRectHeight - itemHeight) / 2f, 0, maxY);
        gridRect!.anchoredPosition = new Vector2(gridRect.anchoredPosition.X, y);
        scrollRect!.StopMovement();
        Refresh(force: false);
    }

    /// <summary>Moves the view by a number of rows (keys and buttons), kept inside the list.</summary>
    public void ScrollBy(float rows)
    {
        if (!_built) return;
        float maxY = MathF.Max(0, itemHeight * itemCount - scrollRectHeight);
        float y = Math.Clamp(gridRect!.anchoredPosition.Y + rows * itemHeight, 0, maxY);
        gridRect.anchoredPosition = new Vector2(gridRect.anchoredPosition.X, y);
        scrollRect!.StopMovement();
        Refresh(force: false);
    }

    void Refresh(bool force)
    {
        float y = gridRect!.anchoredPosition.Y;
        int first = (int)MathF.Floor(MathF.Max(0, y) / itemHeight);
        first = Math.Clamp(first, 0, Math.Max(0, itemCount - instantiatCount));
        postionY = y;
        upIndex = first;
        botomIndex = Math.Min(itemCount, first + instantiatCount) - 1;
        for (int index = first; index < first + instantiatCount; index++)
        {
            int slot = index % instantiatCount;
            var go = _items[slot];
            if (index >= itemCount)
            {
                if (go.activeSelf) go.SetActive(false);
                _shownIndex[slot] = -1;
                continue;
            }
            if (!force && _shownIndex[slot] == index && go.activeSelf) continue;
            _shownIndex[slot] = index;
            go.GetComponent<UIRect>()!.anchoredPosition = new Vector2(0, -index * itemHeight);
            if (!go.activeSelf) go.SetActive(true);
            if (fill != null) fill(go, index);
            else if (go.transform.Find("Text")?.gameObject.GetComponent<UIText>() is { } label) label.text = index.ToString();
        }
    }

    /// <summary>The index an item object shows, or −1.</summary>
    public int IndexOf(GameObject item)
    {
        int slot = _items.IndexOf(item);
        return slot < 0 ? -1 : _shownIndex[slot];
    }
}
