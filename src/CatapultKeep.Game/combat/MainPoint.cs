namespace CatapultKeep.Game;

/// <summary>The defended main point (the castle). Enemies fall back on it; the level is lost when its health is gone.</summary>
public sealed class MainPoint : States
{
    /// <summary>The main point of the running level: the newest one created.</summary>
    public static MainPoint? Instance { get; private set; }

    protected override void OnCreate() => Instance = this;
}
