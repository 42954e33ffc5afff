using System.Numerics;
using SkyMech.Engine.UI;

namespace SkyMech.Engine;

/// <summary>
/// What the renderer draws: enabled mesh renderers (moving ones and the static set that gets merged),
/// enabled cameras, and the UI drawers called after the 3D pass.
/// </summary>
public sealed class RenderWorld : ISceneListener
{
    private readonly List<MeshRenderer> dynamicRenderers = new();
    private readonly List<MeshRenderer> staticRenderers = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Action<IUiPainter>> uiDrawers = new();
    private Action<IUiPainter>[] drawerSnapshot = [];
    private bool drawersChanged;

    /// <summary>Grows whenever the static set or one of its members changes; the renderer re-merges on change.</summary>
    public int StaticVersion { get; private set; }

    public IReadOnlyList<MeshRenderer> DynamicRenderers => dynamicRenderers;

    public IReadOnlyList<MeshRenderer> StaticRenderers => staticRenderers;

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            bool bestTagged = false;
            foreach (var c in cameras)
            {
                bool tagged = c.CompareTag("MainCamera");
                if (best is null || c.depth > best.depth || (c.depth == best.depth && tagged && !bestTagged))
                {
                    best = c;
                    bestTagged = tagged;
                }
            }

            return best;
        }
    }

    /// <summary>Called in registration order, in screen pixels, after the 3D pass of every frame.</summary>
    public event Action<IUiPainter>? UiDrawers
    {
        add
        {
            if (value is not null)
            {
                uiDrawers.Add(value);
                drawersChanged = true;
            }
        }

        remove
        {
            if (value is not null && uiDrawers.Remove(value))
            {
                drawersChanged = true;
            }
        }
    }

    public int UiDrawerCount => uiDrawers.Count;

    /// <summary>Runs every UI drawer; one that throws is logged and the others still draw.</summary>
    public void DrawUi(IUiPainter painter)
    {
        if (drawersChanged)
        {
            drawerSnapshot = uiDrawers.ToArray();
            drawersChanged = false;
        }

        foreach (var draw in drawerSnapshot)
        {
            try
            {
                draw(painter);
            }
            catch (Exception e)
            {
                Debug.LogException(e, "UI drawer failed");
            }
        }
    }

    /// <summary>Bakes the static set into as few meshes as the vertex limit allows, in world space.</summary>
    public IReadOnlyList<Mesh> MergeStatic(string name = "StaticScenery") => StaticMerger.Merge(DrawableStaticParts(), name);

    /// <summary>
    /// Bakes the static set into chunks that each cover one square cell of the ground (plus the parts wider
    /// than a cell), so the renderer can skip the chunks out of view and draw the rest nearest first.
    /// </summary>
    public IReadOnlyList<Mesh> MergeStaticByCell(float cellSize, string name = "StaticScenery") =>
        StaticMerger.MergeByCell(DrawableStaticParts(), name, cellSize);

    private List<(Mesh, Matrix4x4, Color)> DrawableStaticParts()
    {
        var parts = new List<(Mesh, Matrix4x4, Color)>(staticRenderers.Count);
        foreach (var r in staticRenderers)
        {
            if (r.mesh is { TriangleCount: > 0 } m && IsDrawable(m, r))
            {
                parts.Add((m, r.transform.localToWorldMatrix, r.color));
            }
        }

        return parts;
    }

    public void MarkStaticChanged() => StaticVersion++;

    /// <summary>A broken mesh is left out (and reported) rather than failing the whole merge.</summary>
    private static bool IsDrawable(Mesh mesh, MeshRenderer owner)
    {
        try
        {
            mesh.Validate();
            return true;
        }
        catch (InvalidOperationException e)
        {
            Debug.LogError($"Static mesh on '{owner.gameObject.name}' is left out of the merge: {e.Message}");
            return false;
        }
    }

    void ISceneListener.OnSceneUnloaded() => RenderSettings.Reset();

    void ISceneListener.OnSceneLoaded(string sceneName)
    {
    }

    internal void Add(MeshRenderer r)
    {
        if (r.worldIndex >= 0)
        {
            return;
        }

        r.inStaticSet = r.gameObject.isStatic;
        var list = r.inStaticSet ? staticRenderers : dynamicRenderers;
        r.worldIndex = list.Count;
        list.Add(r);
        if (r.inStaticSet)
        {
            StaticVersion++;
        }
    }

    internal void Remove(MeshRenderer r)
    {
        int i = r.worldIndex;
        var list = r.inStaticSet ? staticRenderers : dynamicRenderers;
        if (i < 0 || i >= list.Count || list[i] != r)
        {
            return;
        }

        var last = list[^1];
        list[i] = last;
        last.worldIndex = i;
        list.RemoveAt(list.Count - 1);
        r.worldIndex = -1;
        if (r.inStaticSet)
        {
            r.inStaticSet = false;
            StaticVersion++;
        }
    }

    internal void Add(Camera c)
    {
        if (!cameras.Contains(c))
        {
            cameras.Add(c);
        }
    }

    internal void Remove(Camera c) => cameras.Remove(c);
}
