/*
 * Starts a headless engine with a fixed seed and builds the navigation surface once, in the
 * constructor, from the obstacles given, so a test can query Surface at once; disposing the world
 * disposes the host.
 */
using System.Numerics;

namespace CatapultKeep.Platform.Tests.Navigation;

/// <summary>A headless engine with a flat 40 x 40 ground at height 0 and helpers to add agents.</summary>
internal sealed class NavWorld : IDisposable
{
    public NavWorld(params NavObstacle[] obstacles)
    {
        Host = new HeadlessHost(seed: 7);
        Navigation = Host.Engine.GetSystem<NavigationSystem>();
        Surface = Navigation.Build(new Vector3(-20f, 0f, -20f), new Vector3(20f, 0f, 20f), 0f, obstacles);
    }

    public HeadlessHost Host { get; }

    public NavigationSystem Navigation { get; }

    public NavSurface Surface { get; }

    public NavAgent AddAgent(Vector3 position, float speed = 3.5f)
    {
        var so = new SceneObject("Walker") { LocalPosition = position };
        // The agent gets its speed before its object joins the scene, so it enters already
        // configured.
        var agent = so.AddComponent<NavAgent>();
        agent.Speed = speed;
        Host.Engine.Scene.Add(so);
        return agent;
    }

    public void Dispose() => Host.Dispose();
}
