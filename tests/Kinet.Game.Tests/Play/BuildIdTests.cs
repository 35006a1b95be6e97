/*
 * Runs the KinetSourceIdentity target for Release and Debug and looks for BuildId.Current in the
 * file it writes, then recomputes the identity over a copy of the resource tree. Both tests write
 * into the instance's temporary directory, which Dispose deletes. The steps of the resource test
 * build on one another: the copy must match before it is edited, and the edited level is deleted
 * last.
 */
using System.Diagnostics;

namespace Kinet.Game.Tests.Play;

/// <summary>A build is named by what it was made from, not by how: the identity this (Debug) build carries is
/// the one a Release or player build of the same tree writes, and it is the hash of this tree; resource files
/// changed after the build name another.</summary>
public sealed class BuildIdTests : IDisposable
{
    private readonly DirectoryInfo tmp = Directory.CreateTempSubdirectory("kinet-buildid-");

    public void Dispose() => tmp.Delete(recursive: true);

    [Fact]
    public async Task EveryConfigurationOfThisTree_WritesTheIdentityThisBuildCarries()
    {
        var project = Path.Combine(RepoRoot(), "src", "Kinet.Game", "Kinet.Game.csproj");
        foreach (var config in new[] { "Release", "Debug" })
        {
            // Each configuration gets its own output folder, so the file read below cannot be one
            // left by the other. MSBuild expects this property to end in a separator.
            var obj = Path.Combine(tmp.FullName, config) + Path.DirectorySeparatorChar;
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "msbuild", project, "-nologo", "-v:q", "-t:KinetSourceIdentity", "-p:Configuration=" + config, "-p:IntermediateOutputPath=" + obj })
            {
                psi.ArgumentList.Add(a);
            }

            using var p = Process.Start(psi)!;
            // Both pipes are drained while the process runs; a child that fills an unread pipe
            // would block and never exit.
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(120_000), "msbuild did not finish");
            Assert.True(p.ExitCode == 0, await output + await errors);
            var written = File.ReadAllText(Path.Combine(obj, "BuildIdentity.g.cs"));
            Assert.Contains($"Source = \"{BuildId.Current}\";", written);
        }

        Assert.Matches("^[0-9a-f]{16}$", BuildId.Current);
    }

    [Fact]
    public void ResourcesChangedAfterTheBuild_NameAnotherBuild_ButLineEndsDoNot()
    {
        var copy = Path.Combine(tmp.FullName, "Resources");
        foreach (var file in Directory.GetFiles(Kinet.Engine.Resources.Root, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(copy, Path.GetRelativePath(Kinet.Engine.Resources.Root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }

        Assert.Equal(BuildId.Current, BuildId.Compute(copy));
        // An extra file leaves the identity as it was, so Compute does not simply hash whatever
        // lies in the folder.
        File.WriteAllText(Path.Combine(copy, "stale-extra.json"), "{}");
        Assert.Equal(BuildId.Current, BuildId.Compute(copy));

        var level = Path.Combine(copy, "Prefab", "Level", "Level_1.json");
        var text = File.ReadAllText(level);
        File.WriteAllText(level, text.ReplaceLineEndings("\r\n"));
        Assert.Equal(BuildId.Current, BuildId.Compute(copy));

        // One trailing space is enough to change the identity, unlike the CRLF rewrite above.
        File.WriteAllText(level, text + " ");
        var edited = BuildId.Compute(copy);
        Assert.NotEqual(BuildId.Current, edited);
        File.Delete(level);
        Assert.NotEqual(BuildId.Current, BuildId.Compute(copy));
        // A missing level must differ from the edited one too, not only from the build.
        Assert.NotEqual(edited, BuildId.Compute(copy));
    }

    private static string RepoRoot()
    {
        // Climbs from the test binaries' folder; Parent is null at the drive root, which ends the
        // loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "KinetBrawl.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("the repository root is not above " + AppContext.BaseDirectory);
    }
}
