namespace CatapultKeep.Platform;

/// <summary>
/// Base of what draws in the world, with a list of material slots. The shared materials are the
/// ones set in the scene and may be used by many renderers; <see cref="Material"/> and
/// <see cref="Materials"/> first replace them by copies of this renderer's own, so a change made
/// through them shows on this renderer only. Disabling the component hides it.
/// </summary>
public abstract class Renderer : Component, IRegistryEntry
{
    private Material[] _materials = [];

    int IRegistryEntry.RegistryIndex { get; set; } = -1;

    /// <summary>The first shared material; setting it changes slot 0 (or adds it).</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => SetSlot0(value);
    }

    /// <summary>A copy of the shared material list; setting it replaces the whole list.</summary>
    public Material[] SharedMaterials
    {
        get => [.. _materials];
        set => _materials = value is null ? [] : [.. value];
    }

    /// <summary>
    /// This renderer's own first material: on first use the shared one is copied, so changing it
    /// leaves other renderers alone. Setting it puts the given material in slot 0 as it is.
    /// </summary>
    public Material Material
    {
        get
        {
            if (_materials.Length == 0)
            {
                _materials = [new Material("Default") { InstanceOwner = this }];
            }

            return OwnSlot(0);
        }
        set => SetSlot0(value);
    }

    /// <summary>
    /// This renderer's own materials, copying every shared slot on first use (a new array each
    /// read). Setting it gives the renderer exactly that list.
    /// </summary>
    public Material[] Materials
    {
        get
        {
            for (int i = 0; i < _materials.Length; i++)
            {
                OwnSlot(i);
            }

            return [.. _materials];
        }
        set => _materials = value is null ? [] : [.. value];
    }

    /// <summary>The number of material slots.</summary>
    public int MaterialCount => _materials.Length;

    /// <summary>Puts <paramref name="material"/> in every slot (in the one slot when there were none), without a new list: a unit's death paint.</summary>
    public void PaintAllSlots(Material material)
    {
        SetSlot0(material);
        Array.Fill(_materials, material);
    }

    /// <summary>The material slots as drawing sees them (no copy, nothing instanced).</summary>
    public ReadOnlySpan<Material> MaterialSlots => _materials;

    private Material OwnSlot(int index)
    {
        var current = _materials[index];
        if (!ReferenceEquals(current.InstanceOwner, this))
        {
            current = new Material(current) { Name = current.Name + " (Instance)", InstanceOwner = this };
            _materials[index] = current;
        }

        return current;
    }

    private void SetSlot0(Material? value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (_materials.Length == 0)
        {
            _materials = [value];
        }
        else
        {
            _materials[0] = value;
        }
    }

    /// <inheritdoc/>
    protected override void OnEnable() => Register(RenderWorld.Of(this));

    /// <inheritdoc/>
    protected override void OnDisable() => Unregister(RenderWorld.Of(this));

    private protected abstract void Register(RenderWorld world);

    private protected abstract void Unregister(RenderWorld world);
}

/// <summary>Draws a mesh with its object's transform, one material slot per sub-mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The shape drawn; nothing is drawn while it is null.</summary>
    public Mesh? Mesh { get; set; }

    private protected override void Register(RenderWorld world) => world.MeshRenderers.Add(this);

    private protected override void Unregister(RenderWorld world) => world.MeshRenderers.Remove(this);
}
