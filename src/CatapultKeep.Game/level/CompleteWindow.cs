namespace CatapultKeep.Game;

/// <summary>The window type of both level-end windows (complete and fail).</summary>
public sealed class CompleteWindow : WindowCore
{
}
