using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>
/// Turns a chain of grid cells into a few straight legs: from each corner it reaches as far along
/// the chain as a clear straight line allows. Every cell of the chain is tried as the far end (not
/// only the cells where the chain turns), so the corners land where the chain touches an obstacle
/// and the legs hug it, rather than at the chain's own bends a little way off.
/// </summary>
internal static class NavPathSmoother
{
    /// <summary>Appends the corners after <paramref name="start"/> (already in the path) up to <paramref name="goal"/>.</summary>
    public static void Pull(NavSurface surface, ReadOnlySpan<int> cells, Vector3 start, Vector3 goal, NavPath path)
    {
        int n = cells.Length;
        int anchor = 0;
        Vector3 anchorPoint = start;
        int lastVisible = 0;
        for (int i = 1; i < n; i++)
        {
            bool last = i == n - 1;
            Vector3 far = last ? goal : surface.CellCenter(cells[i]);
            while (anchor < i && !surface.LineIsClear(anchorPoint.X, anchorPoint.Z, far.X, far.Z))
            {
                // Settle on the farthest cell seen so far; with none, take the next cell, which is always in sight.
                anchor = lastVisible > anchor ? lastVisible : anchor + 1;
                anchorPoint = surface.CellCenter(cells[anchor]);
                path.Add(anchorPoint);
                lastVisible = anchor;
            }

            lastVisible = i;
        }

        path.Add(goal);
    }
}
