/*
 * Implements a drop-down picker whose list exists only while open. A click goes to Show, which
 * builds a separate root canvas with one button per option, or to Hide, which destroys it. A row's
 * button calls Pick, which closes the list and passes the index through Set, where it is clamped,
 * stored, captioned and announced. The stored index and the list reference are the state these
 * paths share.
 */
using System.Numerics;

namespace SkyMech.Engine.UI;

/// <summary>
/// A closed box showing the chosen option; a click opens the list as its own top-most canvas
/// ("{name} List", with a full-window blocker behind the items) that closes on a pick, a press outside or Escape.
/// </summary>
public class Dropdown : Selectable
{
    /// <summary>
    /// Edits are not observed: call RefreshShownValue afterwards. An open list keeps the rows it
    /// was built with.
    /// </summary>
    public List<string> options = new();

    /// <summary>Shows the chosen option.</summary>
    public Text? captionText;

    /// <summary>Height of one list row in reference units; 0 uses the dropdown's own height.</summary>
    public float itemHeight;

    /// <summary>
    /// The list and item colours are read while Show builds the rows, so a change appears at the
    /// next opening; arrowColor is read at each paint.
    /// </summary>
    public Color listColor = new(0.1f, 0.12f, 0.16f, 0.97f);
    public Color itemColor = new(0.18f, 0.21f, 0.27f, 1f);
    public Color selectedItemColor = new(0.25f, 0.45f, 0.75f, 1f);
    public Color arrowColor = new(1f, 1f, 1f, 0.85f);

    private int current;
    private GameObject? list;
    private UiEvent<int> changed;

    public Dropdown()
    {
        changed = new UiEvent<int>(this, nameof(onValueChanged));
    }

    public UiEvent<int> onValueChanged => changed;

    /// <summary>
    /// Clamped on assignment, so fill the options first: setting 3 while they are empty stores 0.
    /// </summary>
    public int value
    {
        get => current;
        set => Set(value, true);
    }

    public bool isOpen => list.IsAlive() && list!.activeSelf;

    /// <summary>The open list's root object, or null.</summary>
    public GameObject? listObject => isOpen ? list : null;

    public void SetValueWithoutNotify(int v) => Set(v, false);

    /// <summary>Updates the caption after <see cref="options"/> changed.</summary>
    public void RefreshShownValue()
    {
        // Can move the choice without raising the event: index 4 with three options left becomes
        // 2. Empty is handled apart because Math.Clamp throws when the maximum, here -1, is below
        // the minimum.
        current = options.Count == 0 ? 0 : Math.Clamp(current, 0, options.Count - 1);
        if (captionText is not null)
        {
            captionText.text = options.Count == 0 ? string.Empty : options[current];
        }
    }

    public void Show()
    {
        if (isOpen || options.Count == 0 || !IsInteractable())
        {
            return;
        }

        var r = ReferenceRect();
        float rowHeight = itemHeight > 0f ? itemHeight : r.height;
        const float pad = 4f;
        float height = (rowHeight * options.Count) + (2f * pad);
        var window = Canvas.screenReferenceRect;
        // Opens downward unless only the space above fits. In a 720-unit window, a box at y 600,
        // 40 high, with five options needs 208 units: 640 + 208 overflows, so the list starts at
        // 392. If neither side fits, it stays below.
        float y = r.yMax;
        if (y + height > window.yMax && r.y - height >= window.y)
        {
            y = r.y - height;
        }

        var caption = captionText;
        float fontSize = caption is not null ? caption.fontSize : Ui.FontSize;
        using (Runtime.Current.DeferActivation())
        {
            var root = new GameObject(gameObject.name + " List");
            root.AddComponent<RectTransform>().SetAnchors(AnchorPreset.StretchAll);
            root.AddComponent<Canvas>().sortingOrder = UiSystem.Current.topSortingOrder + 1;

            var blocker = Ui.Panel(root.transform, "Blocker", UiPlace.Fill(), Color.clear);
            var closer = blocker.gameObject.AddComponent<Button>();
            closer.transition = SelectableTransition.None;
            closer.onPress.AddListener(Hide);

            // The root canvas spans the window, so the dropdown's window-based coordinates serve
            // directly as offsets here.
            var panel = Ui.Panel(root.transform, "Items", UiPlace.Box(r.x, y, r.width, height), listColor);
            panel.cornerRadius = 6f;
            for (int i = 0; i < options.Count; i++)
            {
                // Each row's lambda needs its own copy; capturing i would make every row pick
                // options.Count.
                int index = i;
                var item = Ui.Button(panel, "Item " + i, options[i], UiPlace.Box(pad, pad + (i * rowHeight), r.width - (2f * pad), rowHeight), () => Pick(index), keyHint: string.Empty);
                var bg = (Image)item.targetGraphic!;
                bg.color = i == current ? selectedItemColor : itemColor;
                bg.cornerRadius = 4f;
                item.GetComponentInChildren<Text>(true)!.fontSize = fontSize;
            }

            list = root;
        }
    }

    public void Hide()
    {
        if (list.IsAlive())
        {
            var doomed = list!;
            // Cleared before teardown, so anything calling back into this dropdown already sees it
            // closed.
            list = null;
            doomed.SetActive(false);
            Destroy(doomed);
        }

        list = null;
    }

    protected internal override void Awake()
    {
        base.Awake();
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        // The list is a separate root, not a child, so disabling the dropdown would otherwise
        // leave it open.
        Hide();
        base.OnDisable();
    }

    protected override void OnPointerClick()
    {
        if (isOpen)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    protected override void OnKeyboard()
    {
        if (isOpen && Input.GetKeyDown(KeyCode.Escape))
        {
            Hide();
        }
    }

    protected override void OnCancel() => Hide();

    protected internal override void PaintOverlay(IUiPainter painter, Rect screenRect, float scale)
    {
        float s = MathF.Min(screenRect.height * 0.22f, 10f * scale);
        var c = new Vector2(screenRect.xMax - (screenRect.height * 0.45f), screenRect.center.Y);
        // Counter-clockwise on screen: bottom tip, right corner, left corner.
        Span<Vector2> tri = stackalloc Vector2[]
        {
            new(c.X, c.Y + (s * 0.5f)),
            new(c.X + s, c.Y - (s * 0.5f)),
            new(c.X - s, c.Y - (s * 0.5f)),
        };
        painter.FillFan(tri, arrowColor * currentTint);
    }

    internal override void OnCloned()
    {
        base.OnCloned();
        changed = changed.CloneFor(this);
        // The open list belongs to the source; a copied reference would let the clone's Hide
        // destroy it.
        list = null;
    }

    private void Pick(int index)
    {
        // Closing first lets a listener see the list closed and reopen it.
        Hide();
        value = index;
    }

    private void Set(int v, bool notify)
    {
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        // Compared after clamping, so picking the current row, or 9 when already on the last
        // option, raises nothing.
        bool differs = v != current;
        current = v;
        RefreshShownValue();
        if (differs && notify)
        {
            changed.Invoke(v);
        }
    }
}
