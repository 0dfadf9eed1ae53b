using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using Mofurin.Tests.Window;
using Xunit;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Mofurin.Tests.Desktop;

public class ContinuousIntegrationTests
{
    /// <summary>
    /// Takes the nearest folder upwards that holds .ci/run. Parent is null above the root, which
    /// ends the loop and leads to the throw, so binaries run from outside the repository fail here
    /// with the starting folder named.
    /// </summary>
    static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, ".ci", "run"))) return dir.FullName;
        throw new InvalidOperationException("no .ci/run above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Runs a copy of .ci/run with stand-ins for dpkg (every package missing), id, apt-get and dotnet, which write
    /// what they were asked into a journal; the script's exit code and the journal.
    /// </summary>
    static (int code, string[] journal, string stderr) RunCi(string uid, string aptFailsAt)
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File(".ci"));
        File.Copy(Path.Combine(Repository(), ".ci", "run"), dir.File(".ci/run"));
        string bin = dir.File("bin"), journal = dir.File("journal");
        Directory.CreateDirectory(bin);
        void Tool(string name, string body) => File.WriteAllText(Path.Combine(bin, name), "#!/bin/sh\n" + body + "\n");
        Tool("dpkg", "exit 1");
        Tool("id", "echo " + uid);
        // Only the subcommand is journalled, so package names are not checked. Exit 100 comes only
        // when the subcommand equals aptFailsAt; "none" matches neither update nor install, so
        // both succeed.
        Tool("apt-get", $"echo \"apt-get $1\" >> '{journal}'; [ \"$1\" = '{aptFailsAt}' ] && exit 100; exit 0");
        Tool("dotnet", $"echo \"dotnet $* MOFURIN_WINDOW_TESTS=$MOFURIN_WINDOW_TESTS\" >> '{journal}'");
        foreach (var f in Directory.GetFiles(bin)) File.SetUnixFileMode(f, (UnixFileMode)0b111_101_101);

        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dir.File(".ci/run"));
        psi.Environment["PATH"] = bin + ":/usr/bin:/bin";
        // A value inherited from this test run would otherwise reach the script and could show up
        // in the journal as if the script had set it.
        psi.Environment.Remove(WindowFactAttribute.Variable);
        using var p = Process.Start(psi);
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // The journal exists only once apt-get or dotnet has been called, so a missing file means
        // neither was asked for anything.
        return (p.ExitCode, File.Exists(journal) ? File.ReadAllLines(journal) : Array.Empty<string>(), err.Result);
    }

    /// <summary>
    /// Each row gives the user id, the apt-get step that fails and the exact calls expected, joined
    /// by '|'. When install fails, update and install are journalled but dotnet is not, so the
    /// script stopped before the tests; for user 1000 no call is expected at all.
    /// </summary>
    [Theory]
    [InlineData("0", "update", "apt-get update")]
    [InlineData("0", "install", "apt-get update|apt-get install")]
    [InlineData("1000", "none", "")]
    public void CI_stops_with_the_reason_when_it_cannot_install_what_the_tests_need(string uid, string aptFailsAt, string asked)
    {
        var (code, journal, stderr) = RunCi(uid, aptFailsAt);
        Assert.NotEqual(0, code);
        // Splitting "" would give one empty string instead of no elements, hence the separate
        // case.
        Assert.Equal(asked.Length == 0 ? Array.Empty<string>() : asked.Split('|'), journal);
        Assert.Contains("fonts-noto-cjk", stderr);
    }

    [Fact]
    public void CI_updates_once_installs_what_is_missing_and_runs_the_tests_with_window_tests_required()
    {
        var (code, journal, stderr) = RunCi("0", "none");
        Assert.True(code == 0, stderr);
        // Comparing the whole journal checks order and number as well: dpkg reports every package
        // missing, yet one update and one install must do.
        Assert.Equal(new[] { "apt-get update", "apt-get install", "dotnet test MOFURIN_WINDOW_TESTS=required" }, journal);
    }

    /// <summary>
    /// Options read as default(TValue), which is null for strings and nullable types, so the
    /// discoverer sees a run with nothing configured.
    /// </summary>
    sealed class DefaultOptions : LongLivedMarshalByRefObject, ITestFrameworkDiscoveryOptions
    {
        public TValue GetValue<TValue>(string name) => default;
        public void SetValue<TValue>(string name, TValue value) { }
    }

    /// <summary>
    /// Presents an attribute object already built by WindowFactAttribute.Where through the
    /// interface the discoverer reads, so the test chooses "required" without changing an
    /// environment variable for the whole process.
    /// </summary>
    sealed class AttributeOf : LongLivedMarshalByRefObject, IReflectionAttributeInfo
    {
        readonly WindowFactAttribute fact;
        public AttributeOf(WindowFactAttribute fact) { this.fact = fact; }
        public Attribute Attribute => fact;
        public IEnumerable<object> GetConstructorArguments() => Array.Empty<object>();
        public IEnumerable<IAttributeInfo> GetCustomAttributes(string assemblyQualifiedAttributeTypeName) => Array.Empty<IAttributeInfo>();
        /// <summary>
        /// Failure and Skip carry values; another name gives null, which cannot be cast to a
        /// non-nullable value type, so an int argument, for example, would need its own arm here.
        /// </summary>
        public TValue GetNamedArgument<TValue>(string argumentName) => (TValue)(object)(argumentName switch
        {
            nameof(WindowFactAttribute.Failure) => fact.Failure,
            nameof(WindowFactAttribute.Skip) => fact.Skip,
            _ => null,
        });
    }

    [Fact]
    public void A_window_test_that_cannot_run_is_skipped_with_the_reason_and_where_required_fails_with_it()
    {
        string[] programs = { "mofurin-no-such-program" };
        string why = WindowFactAttribute.Missing(programs);
        Assert.NotNull(why);
        var outside = WindowFactAttribute.Where(required: false, programs);
        Assert.Equal(why, outside.Skip);
        Assert.Null(outside.Failure);

        var inCi = WindowFactAttribute.Where(required: true, programs);
        Assert.Null(inCi.Skip);
        // The discoverer needs a full chain of assembly, collection, class and method. This test's
        // own class and method serve, since the case is only discovered here and not run.
        var method = new TestMethod(
            new TestClass(new TestCollection(new TestAssembly(Reflector.Wrap(GetType().Assembly)), null, "window"), Reflector.Wrap(GetType())),
            Reflector.Wrap(GetType().GetMethod(nameof(A_window_test_that_cannot_run_is_skipped_with_the_reason_and_where_required_fails_with_it))));
        var found = new WindowFactDiscoverer(new NullMessageSink()).Discover(new DefaultOptions(), method, new AttributeOf(inCi));
        // An ExecutionErrorTestCase fails with its message when run, so the missing program turns
        // up as a failed test and not as a skipped one.
        var failing = Assert.IsType<ExecutionErrorTestCase>(Assert.Single(found));
        Assert.Contains(why, failing.ErrorMessage);
        Assert.Contains("MOFURIN_WINDOW_TESTS=required", failing.ErrorMessage);
    }

    [Fact]
    public void The_play_script_publishes_the_game_once_and_starts_the_published_game_with_its_options()
    {
        using var dir = new TempDir();
        (int code, string stderr) Play(string data)
        {
            var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(Path.Combine(Repository(), "play"));
            foreach (var a in new[] { "--headless", "--frames", "3", "--data-dir", data }) psi.ArgumentList.Add(a);
            psi.Environment["MOFURIN_PLAY_DIR"] = dir.File("published");
            using var p = Process.Start(psi);
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(300_000), "the play script did not finish in 5 minutes");
            return (p.ExitCode, err.Result);
        }
        var first = Play(dir.File("save one"));
        Assert.True(first.code == 0, first.stderr);
        Assert.Contains("publishing", first.stderr);
        Assert.True(File.Exists(dir.File("published/mofurin-gacha")), "nothing was published");
        Assert.True(File.Exists(dir.File("save one/prefs.json")), "the published game did not play and save");
        // Both runs share the "published" folder, so this one finds the game already there. Its
        // own data folder makes prefs.json evidence that the second run played too, and the space
        // in the name checks that the option arrives unsplit.
        var second = Play(dir.File("save two"));
        Assert.True(second.code == 0, second.stderr);
        Assert.DoesNotContain("publishing", second.stderr);
        Assert.True(File.Exists(dir.File("save two/prefs.json")));
    }

    [WindowFact("desktop-file-validate")]
    public void The_desktop_entry_script_installs_a_menu_entry_and_every_icon_size_and_removes_them_again()
    {
        using var dir = new TempDir();
        string share = dir.File("data home with space");
        int Run(params string[] args)
        {
            var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(Path.Combine(Repository(), "desktop-entry"));
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["XDG_DATA_HOME"] = share;
            psi.Environment["MOFURIN_PLAY_DIR"] = dir.File("published");
            using var p = Process.Start(psi);
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(300_000), "the script did not finish in 5 minutes");
            Assert.True(p.ExitCode == 0, err.Result);
            return p.ExitCode;
        }
        Run();
        string entry = Path.Combine(share, "applications", "mofurin-gacha.desktop");
        var lines = File.ReadAllLines(entry);
        Assert.Equal("[Desktop Entry]", lines[0]);
        Assert.Contains("Exec=\"" + Path.Combine(Repository(), "play") + "\"", lines);
        Assert.Contains("Icon=mofurin-gacha", lines);
        Assert.Contains("StartupWMClass=mofurin-gacha", lines);
        var validate = new ProcessStartInfo("desktop-file-validate") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        validate.ArgumentList.Add(entry);
        using (var v = Process.Start(validate))
        {
            string said = v.StandardOutput.ReadToEnd() + v.StandardError.ReadToEnd();
            v.WaitForExit();
            // The validator can print warnings and still exit with 0, so silence is demanded as
            // well.
            Assert.True(v.ExitCode == 0 && said.Trim().Length == 0, "desktop-file-validate: " + said);
        }
        foreach (int px in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
        {
            // An 8-byte signature, a 4-byte chunk length and the 4 bytes "IHDR" come first, which
            // puts the width at offset 16 and the height at 20, both big-endian.
            var png = File.ReadAllBytes(Path.Combine(share, "icons", "hicolor", px + "x" + px, "apps", "mofurin-gacha.png"));
            // the PNG header's width and height
            Assert.Equal(px, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16, 4)));
            Assert.Equal(px, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20, 4)));
        }
        Run("--remove");
        Assert.False(File.Exists(entry));
        // GetFiles throws when the folder is absent, so this line also relies on the removal
        // leaving the icons folder itself in place.
        Assert.Empty(Directory.GetFiles(Path.Combine(share, "icons"), "*.png", SearchOption.AllDirectories));
    }
}
