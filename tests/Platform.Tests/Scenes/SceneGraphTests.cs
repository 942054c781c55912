/*
 * Checks the scene graph's maths and its bookkeeping: Euler conversion, world poses under a
 * parent, lookup by path, and scene changes. The rotation tests are pure calculation, while the
 * others create scene objects in the headless host's engine. Scene loading is requested first and
 * takes effect on the next step, so those checks look at the graph both before and after it.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public sealed class SceneGraphTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each row holds three angles in degrees, a vector to turn and the expected result. In the
    /// fourth, z = 90 turns right (1,0,0) to up (0,1,0), then x = 90 turns up to forward (0,0,1).
    /// The opposite order would leave it at up, since x does not move a vector on its own axis.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)] // y turns forward to the right (left-handed)
    [InlineData(90, 0, 0, 0, 1, 0, 0, 0, 1)] // x turns up to forward
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)] // z turns right to up
    [InlineData(90, 0, 90, 1, 0, 0, 0, 0, 1)] // z first, then x
    [InlineData(90, 90, 0, 0, 0, 1, 0, -1, 0)] // x first, then y
    public void Euler_angles_apply_z_then_x_then_y(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        var turned = Vector3.Transform(new Vector3(vx, vy, vz), Rotations.FromEuler(x, y, z));
        Assert.Equal(ex, turned.X, 4);
        Assert.Equal(ey, turned.Y, 4);
        Assert.Equal(ez, turned.Z, 4);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 0, 180)]
    [InlineData(270, 45, 0)]
    [InlineData(0, 270, 90)]
    public void Euler_angles_read_back_as_the_same_rotation(float x, float y, float z)
    {
        var rotation = Rotations.FromEuler(x, y, z);
        var again = Rotations.FromEuler(Rotations.ToEuler(rotation));
        // Rotations are compared, not angles, because different Euler triples can describe the
        // same turn, for example when x is 270. A quaternion and its negative are also the same
        // rotation, hence the absolute value of the dot product.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, again)) > 0.99999f);
    }

    [Fact]
    public void World_pose_combines_the_parents()
    {
        var parent = new SceneObject("parent")
        {
            LocalPosition = new Vector3(1, 0, 0),
            LocalEulerAngles = new Vector3(0, 90, 0),
            LocalScale = new Vector3(2, 2, 2),
        };
        var child = new SceneObject("child", parent) { LocalPosition = new Vector3(0, 0, 1) };
        // The child's offset (0,0,1) is scaled to (0,0,2), turned by 90 degrees about y to
        // (2,0,0), and moved by the parent's (1,0,0), which gives (3,0,0).
        Assert.Equal(3f, child.Position.X, 4);
        Assert.Equal(0f, child.Position.Z, 4);
        Assert.Equal(new Vector3(2, 2, 2), child.LossyScale);

        // Without a parent, local and world pose are the same, so the former world values must now
        // appear as local ones.
        child.SetParent(null, keepWorldPose: true);
        Assert.Equal(3f, child.LocalPosition.X, 4);
        Assert.Equal(90f, child.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void Find_by_path_sees_active_objects_only()
    {
        var camera = new SceneObject("Main Camera");
        var canvas = new SceneObject("Canvas");
        var hidden = new SceneObject("Hidden", canvas);
        hidden.SetActive(false);
        Assert.Same(camera, _host.Engine.Scenes.Find("/Main Camera"));
        Assert.Null(_host.Engine.Scenes.Find("/Canvas/Hidden"));
        // FindChild does return the inactive object, unlike the lookup by path.
        Assert.Same(hidden, canvas.FindChild("Hidden"));
    }

    [Fact]
    public void Loading_a_scene_happens_at_the_end_of_the_frame_and_keeps_survivors()
    {
        var scenes = _host.Engine.Scenes;
        scenes.Register(0, "Main", scene => _ = new SceneObject("MainRoot"));
        scenes.Register(1, "ArScene", scene => _ = new SceneObject("ArRoot"));
        // Marked to survive, this root has to remain the same instance after the change, while the
        // unmarked one is destroyed.
        var app = new SceneObject("APP") { SurvivesSceneChange = true };
        var old = new SceneObject("Old");

        scenes.Load("ArScene");
        // Load has only queued the change here, so the old scene can still be searched until the
        // step.
        Assert.Same(old, scenes.Find("/Old"));
        _host.Step();
        Assert.Equal("ArScene", scenes.ActiveScene.Name);
        Assert.True(old.IsDestroyed);
        Assert.NotNull(scenes.Find("/ArRoot"));
        Assert.Same(app, scenes.Find("/APP"));

        // The first change chose its scene by name, this one by the registered number.
        scenes.Load(0);
        _host.Step();
        Assert.NotNull(scenes.Find("/MainRoot"));
        Assert.Null(scenes.Find("/ArRoot"));
    }
}
