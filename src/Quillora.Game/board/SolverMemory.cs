using System.Collections.Concurrent;

namespace Quillora;

/// <summary>
/// State arrays kept between solver runs. A batch of searches (verifying or generating levels) hands
/// one of these to every solve, so that later searches reuse the arrays earlier ones grew instead of
/// leaving them to the collector; at most one set per search running at the same time is kept, each
/// as large as the largest search it served. Owned by the batch and dropped with it.
/// </summary>
public sealed class SolverMemory
{
    readonly ConcurrentBag<SolverSearch.Store> stores = new();

    internal SolverSearch.Store? Take() => stores.TryTake(out var s) ? s : null;

    internal void Give(SolverSearch.Store store) => stores.Add(store);
}
