namespace Blockway.Engine;

/// <summary>Draws the mesh of its object's <see cref="MeshFilter"/> with its own material. Disabled, it is hidden.</summary>
public sealed class MeshRenderer : Component, IRenderListed
{
    private Material? _material;
    private MeshFilter? _filter;

    int IRenderListed.RenderIndex { get; set; } = -1;

    internal ShownSlot Shown { get; }

    public MeshRenderer()
    {
        Shown = new ShownSlot(this);
    }

    /// <summary>This renderer's own material instance, made on first use.</summary>
    public Material Material
    {
        get => _material ??= new Material();
        set
        {
            _material = value ?? throw new ArgumentNullException(nameof(value));
            Material.FogLookChanged();
        }
    }

    public bool CastShadows { get; set; } = true;

    /// <summary>The mesh drawn: its object's filter's, or null.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed)
            {
                _filter = GetComponent<MeshFilter>();
            }

            return _filter?.Mesh;
        }
    }

    protected internal override void Awake() => _material ??= new Material();

    protected internal override void OnEnable() => Engine.Render.Add(this);

    protected internal override void OnDisable() => Engine.Render.Remove(this);

    /// <summary>Its transform went under a zero scale or came out of one.</summary>
    internal void HiddenChanged()
    {
        if (EnabledCalled)
        {
            Engine.Render.UpdateShown(this);
        }
    }

    internal void MeshChanged()
    {
        _filter = null;
        if (EnabledCalled)
        {
            Engine.Render.NoteMesh(Mesh);
            Shown.PoseChanged();
        }
    }
}
