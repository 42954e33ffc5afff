namespace SkyMech.Engine;

/// <summary>
/// Draws a mesh with the object's transform, tinted by <see cref="color"/>. Objects marked
/// <see cref="GameObject.isStatic"/> when the renderer is enabled are merged with the rest of the static scenery.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    private Mesh? meshValue;
    private Color colorValue = Color.white;

    internal RenderWorld? world;
    internal int worldIndex = -1;
    internal bool inStaticSet;

    public Mesh? mesh
    {
        get => meshValue;
        set
        {
            if (meshValue != value)
            {
                meshValue = value;
                NotifyStaticChange();
            }
        }
    }

    /// <summary>Multiplies the vertex colours; channels above 1 make the object glow (unlit).</summary>
    public Color color
    {
        get => colorValue;
        set
        {
            if (colorValue != value)
            {
                colorValue = value;
                NotifyStaticChange();
            }
        }
    }

    /// <summary>True while this renderer is part of the merged static scenery.</summary>
    public bool isMergedStatic => inStaticSet;

    protected internal override void OnEnable()
    {
        world = Runtime.Current.GetSystem<RenderWorld>();
        world.Add(this);
    }

    protected internal override void OnDisable() => world?.Remove(this);

    internal override void OnCloned()
    {
        world = null;
        worldIndex = -1;
        inStaticSet = false;
    }

    private void NotifyStaticChange()
    {
        if (inStaticSet)
        {
            world?.MarkStaticChanged();
        }
    }
}
