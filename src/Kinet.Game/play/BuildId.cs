namespace Kinet.Game;

/// <summary>Names this build for replays: the hash of the code, project files and resources it was built
/// from (written at build time), so a recording made by a Debug, a Release or the player build of one commit
/// replays on any of them, and one made from other code or levels is refused.</summary>
public static class BuildId
{
    public static string Current => BuildIdentity.Source;
}
