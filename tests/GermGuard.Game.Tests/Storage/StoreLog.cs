/*
 * Converts to an Action<string>, so tests hand it straight to a store and read Lines afterwards.
 */
namespace GermGuard.Game.Tests.Storage;

/// <summary>Collects what a store logs.</summary>
internal sealed class StoreLog
{
    public List<string> Lines { get; } = new();

    public void Add(string line) => Lines.Add(line);

    public static implicit operator Action<string>(StoreLog log) => log.Add;
}
