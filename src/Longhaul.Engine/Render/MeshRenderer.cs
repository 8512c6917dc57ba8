namespace Longhaul.Engine.Render;

/// <summary>
/// Draws a mesh with materials. <see cref="SharedMaterial"/> is the asset many renderers share; reading
/// <see cref="Material"/> gives this renderer its own copy first (copy on write), so a change shows on this renderer only.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material?[] materials = [null];
    private bool[] own = [false];
    private bool isStatic;
    private bool registered;

    /// <summary>The mesh drawn, or null for nothing.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>A simpler mesh drawn beyond <see cref="FarDistance"/> (scaled by the quality level), or null.</summary>
    public Mesh? FarMesh { get; set; }

    /// <summary>Metres from the camera at the default level beyond which <see cref="FarMesh"/> is drawn.</summary>
    public float FarDistance { get; set; } = 80f;

    /// <summary>
    /// Metres from the camera (at the default view) beyond which the renderer is not drawn at all, whatever its size;
    /// 0 for no such limit. For flat details that only show up close (a shadow patch under a vehicle).
    /// </summary>
    public float CullDistance { get; set; }

    /// <summary>
    /// The mesh to draw for a camera <paramref name="distance"/> metres away at a quality level, given the radius
    /// of the renderer's bounds in the world, or null when it is too small to be seen there: a renderer is drawn out
    /// to its radius times the level's <see cref="QualityProfile.SizeCullRatio"/> (and its <see cref="CullDistance"/>),
    /// and beyond its far distance times the level's <see cref="QualityProfile.DetailScale"/> as its far mesh.
    /// </summary>
    public Mesh? MeshAt(float distance, float radius, QualityProfile quality)
    {
        if (Mesh is not { } mesh || distance > radius * quality.SizeCullRatio || (CullDistance > 0 && distance > CullDistance))
        {
            return null;
        }
        return FarMesh is { } far && distance > FarDistance * quality.DetailScale ? far : mesh;
    }

    /// <summary>The first material as shared: assigning it does not copy, and changes show on every renderer that holds it.</summary>
    public Material? SharedMaterial
    {
        get => materials[0];
        set
        {
            materials[0] = value;
            own[0] = false;
        }
    }

    /// <summary>
    /// This renderer's own first material: the first read copies the shared one (or a white lit material when none),
    /// later reads return the same copy. Assigning sets a shared material, to be copied again on the next read.
    /// </summary>
    public Material Material
    {
        get => GetOwnMaterial(0);
        set => SharedMaterial = value;
    }

    /// <summary>True when the first material is this renderer's own copy.</summary>
    public bool HasOwnMaterial => own[0];

    /// <summary>The materials as shared, one per sub-mesh (a copy of the array; assign to change).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])materials.Clone();
        set
        {
            materials = value.Length == 0 ? [null] : (Material?[])value.Clone();
            own = new bool[materials.Length];
        }
    }

    /// <summary>This renderer's own copies of every material (made on first read, like <see cref="Material"/>).</summary>
    public Material[] Materials
    {
        get
        {
            var result = new Material[materials.Length];
            for (var i = 0; i < materials.Length; i++)
            {
                result[i] = GetOwnMaterial(i);
            }
            return result;
        }
        set => SharedMaterials = value;
    }

    /// <summary>Number of material slots.</summary>
    public int MaterialCount => materials.Length;

    /// <summary>The material drawn for sub-mesh i: its slot, or the last slot when there are fewer slots than sub-meshes.</summary>
    public Material? MaterialFor(int subMesh) => materials[Math.Min(subMesh, materials.Length - 1)];

    /// <summary>Whether the renderer casts shadows (hosts that draw shadows honour it).</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Whether shadows fall on the renderer.</summary>
    public bool ReceiveShadows { get; set; } = true;

    // Place in the render settings' list of live renderers, or −1.
    internal int RenderIndex = -1;

    /// <summary>
    /// A renderer that never moves: the host merges static renderers that share a material into large meshes.
    /// Moving a static renderer's object after it went live is not shown until the static geometry is merged again.
    /// </summary>
    public bool Static
    {
        get => isStatic;
        set
        {
            if (isStatic == value)
            {
                return;
            }
            isStatic = value;
            if (registered)
            {
                Runtime.Render.StaticChanged();
            }
        }
    }

    /// <summary>Extra colour multiplied into the material colour of this renderer only (white for none).</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The box around the mesh in world space (zero size at the object's position when there is no mesh).</summary>
    public Bounds WorldBounds => Mesh is { } m ? m.Bounds.Transform(Transform.LocalToWorld) : new Bounds(Transform.Position, default);

    /// <summary>
    /// True when some enabled camera that draws this renderer's layer has its box within its view volume (up to the
    /// camera's far plane in use). Work that only matters on screen, such as a flag's waving, skips when it is false.
    /// </summary>
    public bool IsVisible
    {
        get
        {
            if (!IsActiveAndEnabled || Mesh is null)
            {
                return false;
            }
            var bounds = WorldBounds;
            Span<System.Numerics.Plane> planes = stackalloc System.Numerics.Plane[6];
            foreach (var cam in Runtime.Render.Cameras)
            {
                if (!cam.IsActiveAndEnabled || !cam.DrawsLayer(Owner.Layer))
                {
                    continue;
                }
                Camera.FrustumPlanes(cam.ViewProjectionMatrix, planes);
                if (Camera.Intersects(planes, bounds))
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Makes the static geometry be merged again, after static objects were moved on purpose.</summary>
    public void MarkStaticChanged()
    {
        if (registered && isStatic)
        {
            Runtime.Render.StaticChanged();
        }
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        registered = true;
        Runtime.Render.Add(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        registered = false;
        Runtime.Render.Remove(this);
    }

    private Material GetOwnMaterial(int slot)
    {
        if (!own[slot] || materials[slot] is null)
        {
            var source = materials[slot];
            var copy = source is null ? new Material("Default") : new Material(source);
            copy.Name = (source?.Name ?? "Default") + " (Instance)";
            materials[slot] = copy;
            own[slot] = true;
        }
        return materials[slot]!;
    }
}
