/*
 * Tests the path from an archive file to live scene objects: Load opens the file and checks its
 * manifest, LoadTemplate resolves components and event handlers through the registry, and
 * Instantiate creates the objects. Write produces good archives in a temporary folder, and the
 * failure tests spoil them or ask for names that the registry lacks. The headless host supplies
 * the scene that instantiated objects join and must exist before them. Failures are told apart by
 * the Failure value of TargetArchiveException.
 */
using System.IO.Compression;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Tracking;

namespace Platform.Tests.Tracking;

public sealed class TargetArchiveTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "target-archive-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// ImageTarget is not registered below although the default archives use it, so its name must
    /// resolve without a registration from the test.
    /// </summary>
    private readonly TargetComponentRegistry _registry = new();

    public TargetArchiveTests()
    {
        Directory.CreateDirectory(_folder);
        _registry.Register<CardHandler>("CardHandler");
        // Archives name a handler as "Component.Method". These two entries answer
        // "CardHandler.OnFound" and "CardHandler.OnLost", the names that Write binds by default.
        _registry.RegisterHandler<CardHandler>("OnFound", h => h.Calls.Add("found"));
        _registry.RegisterHandler<CardHandler>("OnLost", h => h.Calls.Add("lost"));
    }

    [Fact]
    public void A_good_archive_instantiates_its_template_and_keeps_the_objects_after_unloading()
    {
        var path = Write("dravix_02", ["dravix_02_01", "dravix_02_02"]);

        SceneObject root;
        using (var archive = TargetArchive.Load(path))
        {
            var template = archive.LoadTemplate("dravix_02", _registry)!;
            // Unloading comes before Instantiate on purpose: the template must already hold
            // everything it needs. The checks on root then run after the archive is disposed as
            // well.
            archive.Unload();
            root = template.Instantiate();
        }

        Assert.Equal("/dravix_02", root.Path);
        Assert.Equal(["dravix_02_01", "dravix_02_02"], root.Children.Select(c => c.Name));
        var target = root.Children[1].GetComponent<ImageTarget>()!;
        Assert.Equal("dravix_02_02", target.TargetName);
        Assert.Equal(new System.Numerics.Vector2(0.08f, 0.12f), target.Size);
        Assert.Equal([7, 7], target.Data!.Features);
        Assert.NotNull(root.Children[1].GetComponent<CardHandler>());
    }

    [Fact]
    public void Found_and_lost_reach_the_bound_handler_of_the_same_object()
    {
        using var archive = TargetArchive.Load(Write("pkg", ["pkg_01"]));
        var root = archive.LoadTemplate("pkg", _registry)!.Instantiate();
        _host.Step();
        var target = root.Children[0].GetComponent<ImageTarget>()!;

        // The observation carries the target's own data and a pose 0.4 along z. Reporting it
        // raises the found event and moves the object to that position.
        target.ReportSeen(new TargetObservation(target.Data!, new TargetPose(new(0, 0, 0.4f), System.Numerics.Quaternion.Identity), []));
        // Deactivating a target that is currently seen counts as losing it. The position from the
        // last pose is kept.
        target.SceneObject.SetActive(false);

        Assert.Equal(["found", "lost"], root.Children[0].GetComponent<CardHandler>()!.Calls);
        Assert.Equal(new System.Numerics.Vector3(0, 0, 0.4f), target.SceneObject.Position);
    }

    [Fact]
    public void No_archive_and_no_template_are_different_failures()
    {
        var missing = Assert.Throws<TargetArchiveException>(() => TargetArchive.Load(Path.Combine(_folder, "nothing")));
        Assert.Equal(TargetArchiveFailure.NoArchive, missing.Failure);
        Assert.Throws<TargetArchiveException>(() => TargetArchive.Load(""));

        using var archive = TargetArchive.Load(Write("pkg", ["pkg_01"]));
        // An unknown template is an ordinary answer, null, while a missing archive throws.
        Assert.Null(archive.LoadTemplate("other", _registry));
    }

    [Fact]
    public void An_unregistered_component_fails_the_template_and_creates_nothing()
    {
        using var archive = TargetArchive.Load(Write("pkg", ["pkg_01"], components: ["ImageTarget", "Shell"]));
        // The root count is taken before the attempt, so an object left over from a half-built
        // template would show as a difference.
        var before = _host.Engine.Scenes.ActiveScene.Roots.Count;

        var failure = Assert.Throws<TargetArchiveException>(() => archive.LoadTemplate("pkg", _registry));

        Assert.Equal(TargetArchiveFailure.UnregisteredComponent, failure.Failure);
        Assert.Equal(before, _host.Engine.Scenes.ActiveScene.Roots.Count);
    }

    [Fact]
    public void An_event_bound_to_an_unregistered_method_fails_the_template()
    {
        // CardHandler itself is registered here, but no handler named Delete is. A missing method
        // gives the same failure kind as a missing component.
        using var archive = TargetArchive.Load(Write("pkg", ["pkg_01"], onFound: ["CardHandler.Delete"]));
        Assert.Equal(TargetArchiveFailure.UnregisteredComponent,
            Assert.Throws<TargetArchiveException>(() => archive.LoadTemplate("pkg", _registry)).Failure);
    }

    /// <summary>
    /// The names select the branches of the test below. "huge manifest" has no label there and is
    /// reached through the default arms, as a new name without its own label would be.
    /// </summary>
    public static TheoryData<string> Damages => new() { "not a zip", "truncated", "no manifest", "bad manifest", "wrong format", "huge manifest" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_archive_is_a_clean_failure(string damage)
    {
        // xUnit builds a new instance per case, so the folder is new and this name is free.
        // ZipArchiveMode.Create would throw on an existing file.
        var path = Path.Combine(_folder, "pkg");
        switch (damage)
        {
            case "not a zip":
                File.WriteAllBytes(path, [1, 2, 3, 4, 5, 6, 7, 8]);
                break;
            case "truncated":
                var good = File.ReadAllBytes(Write("pkg", ["pkg_01"]));
                // A zip keeps its directory of entries at the end, so cutting off the second half
                // removes it.
                File.WriteAllBytes(path, good[..(good.Length / 2)]);
                break;
            default:
                using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
                {
                    if (damage != "no manifest")
                    {
                        // The entry's stream closes at the end of this block, before the archive
                        // does; the zip must be complete on disk before Load reads it.
                        using var stream = zip.CreateEntry(TargetArchive.ManifestEntry).Open();
                        // Each text breaks one rule: JSON that stops early, a format number of 99
                        // where good input has 1, and a string that alone fills MaxManifestBytes,
                        // so the text around it exceeds the limit.
                        var text = damage switch
                        {
                            "bad manifest" => "{ \"format\": 1, \"templates\": [",
                            "wrong format" => "{ \"format\": 99, \"templates\": [] }",
                            _ => "{ \"format\": 1, \"x\": \"" + new string('a', TargetArchive.MaxManifestBytes) + "\" }",
                        };
                        stream.Write(System.Text.Encoding.UTF8.GetBytes(text));
                    }
                }
                break;
        }

        Assert.Equal(TargetArchiveFailure.Damaged, Assert.Throws<TargetArchiveException>(() => TargetArchive.Load(path)).Failure);
    }

    [Fact]
    public void A_target_whose_entry_is_missing_fails_its_template_as_damaged()
    {
        var path = Write("pkg", ["pkg_01"]);
        // Update mode writes its changes when the archive is disposed, so this block has to end
        // before Load.
        using (var zip = ZipFile.Open(path, ZipArchiveMode.Update))
            zip.GetEntry("targets/0.picture")!.Delete();

        // Load still succeeds because the manifest is intact. The missing entry shows when the
        // template that needs it is loaded.
        using var archive = TargetArchive.Load(path);
        Assert.Equal(TargetArchiveFailure.Damaged, Assert.Throws<TargetArchiveException>(() => archive.LoadTemplate("pkg", _registry)).Failure);
    }

    /// <summary>
    /// Writes an archive with one template and one target per name, and returns its path. The
    /// optional lists replace the components or found handlers of all targets, which lets a test
    /// plant an unregistered name.
    /// </summary>
    private string Write(string template, string[] names, string[]? components = null, string[]? onFound = null)
    {
        // The random suffix lets one test write the same template twice, and keeps the file name
        // different from the template name.
        var path = Path.Combine(_folder, template + "-" + Guid.NewGuid().ToString("N"));
        TargetArchiveWriter.Write(path, template, [.. names.Select(n => new TargetArchiveWriter.Target(n,
            new TargetData(n, 0.08f, 0.12f, [7, 7], [1, 2, 3]),
            components ?? ["ImageTarget", "CardHandler"], onFound ?? ["CardHandler.OnFound"], ["CardHandler.OnLost"]))]);
        return path;
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Records the handler calls in order, so a test can check both which events arrived and their
    /// sequence.
    /// </summary>
    private sealed class CardHandler : Component
    {
        public List<string> Calls { get; } = [];
    }
}
