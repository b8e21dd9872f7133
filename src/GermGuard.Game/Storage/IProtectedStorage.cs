namespace GermGuard.Game.Storage;

/// <summary>
/// Seals secrets (the leaderboard token) so they never sit on disk in clear. A sealed value is
/// bound to the name it is stored under; moving it to another name makes it unreadable.
/// </summary>
public interface IProtectedStorage
{
    /// <summary>True when stored has the form of a sealed value (anything else is a clear value).</summary>
    bool IsSealed(string stored);

    /// <summary>
    /// The sealed form of plain for the entry name, or null when sealing is not possible now (the
    /// storage itself says why, once, in its log).
    /// </summary>
    string? Seal(string name, string plain);

    /// <summary>
    /// The secret inside a sealed value; false when it was sealed under another key or name,
    /// altered, or the key is missing. Never logs the secret.
    /// </summary>
    bool TryOpen(string name, string stored, out string plain);
}
