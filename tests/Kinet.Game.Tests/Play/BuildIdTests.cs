using System.Diagnostics;

namespace Kinet.Game.Tests.Play;

/// <summary>A build is named by what it was made from, not by how: the identity this (Debug) build carries is
/// the one a Release or player build of the same tree writes, and it is the hash of this tree.</summary>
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
            var obj = Path.Combine(tmp.FullName, config) + Path.DirectorySeparatorChar;
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "msbuild", project, "-nologo", "-v:q", "-t:KinetSourceIdentity", "-p:Configuration=" + config, "-p:IntermediateOutputPath=" + obj })
            {
                psi.ArgumentList.Add(a);
            }

            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(120_000), "msbuild did not finish");
            Assert.True(p.ExitCode == 0, await output + await errors);
            var written = File.ReadAllText(Path.Combine(obj, "BuildIdentity.g.cs"));
            Assert.Contains($"Source = \"{BuildId.Current}\";", written);
        }

        Assert.Matches("^[0-9a-f]{16}$", BuildId.Current);
    }

    private static string RepoRoot()
    {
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
