namespace CatapultKeep.Platform;

/// <summary>A sky set on an object; on the main camera's object it wins over every other sky.</summary>
public sealed class Skybox : Component, IRegistryEntry
{
    int IRegistryEntry.RegistryIndex { get; set; } = -1;

    /// <summary>The sky drawn while this component is active; null leaves the choice to others.</summary>
    public SkyMaterial? Material { get; set; }

    /// <inheritdoc/>
    protected override void OnEnable() => RenderWorld.Of(this).Skyboxes.Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => RenderWorld.Of(this).Skyboxes.Remove(this);
}
