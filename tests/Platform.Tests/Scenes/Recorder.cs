/*
 * Serves as the probe for the lifecycle tests: each overridden hook appends a line such as
 * "a.update@3" to the static Calls list, so hooks from several objects appear in one sequence.
 * Tests must clear the list themselves before they compare it.
 */
using Platform.Scenes;

namespace Platform.Tests.Scenes;

/// <summary>Writes every hook it receives, with its object's name and the frame, into a shared list.</summary>
internal sealed class Recorder : Component
{
    public static List<string> Calls { get; } = [];

    public bool ThrowOnUpdate { get; set; }

    private string Tag => $"{SceneObject.Name}.";

    private long Frame => Engine.Time.FrameCount;

    protected override void OnCreate() => Calls.Add(Tag + "create");

    protected override void OnEnable() => Calls.Add(Tag + "enable");

    protected override void OnFirstFrame() => Calls.Add($"{Tag}first@{Frame}");

    protected override void OnUpdate()
    {
        // The call is recorded before the throw, so a failing update still leaves its entry.
        Calls.Add($"{Tag}update@{Frame}");
        if (ThrowOnUpdate)
            throw new InvalidOperationException("boom");
    }

    protected override void OnFixedStep() => Calls.Add(Tag + "fixed");

    protected override void OnDisable() => Calls.Add(Tag + "disable");

    protected override void OnDestroy() => Calls.Add(Tag + "destroy");
}
