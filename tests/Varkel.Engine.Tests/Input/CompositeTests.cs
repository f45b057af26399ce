/*
 * Checks how key and stick bindings combine into one Vector2 action value. Each test builds a
 * host, enables an action map, changes devices and then calls Step, since values and callbacks are
 * read after the frame has run. Most tests use the shared character controls, while the digital
 * case loads its own small map.
 */
using System.Numerics;
using Varkel.Engine.Input;

namespace Varkel.Engine.Tests.Input;

public class CompositeTests
{
    /// <summary>
    /// Opposite keys cancel on their axis, so "w,s,d" leaves (1, 0). "w,d" adds up to (1, 1), which
    /// is scaled by 1/√2 to 0.7071 on each axis.
    /// </summary>
    [Theory]
    [InlineData("w", 0f, 1f)]
    [InlineData("s", 0f, -1f)]
    [InlineData("a", -1f, 0f)]
    [InlineData("d", 1f, 0f)]
    [InlineData("w,d", 0.70710677f, 0.70710677f)]
    [InlineData("s,a", -0.70710677f, -0.70710677f)]
    [InlineData("w,s,d", 1f, 0f)]
    [InlineData("a,d", 0f, 0f)]
    [InlineData("w,a,s,d", 0f, 0f)]
    public void WASD_gives_a_direction_of_length_one(string keys, float x, float y)
    {
        using var host = InputFixture.NewHost();
        var map = host.CharacterControls();
        map.Enable();

        foreach (string key in keys.Split(','))
            host.Devices().SetKey(key, true);
        host.Step();

        Vector2 value = map["Movement"].ReadValue<Vector2>();
        Assert.Equal(x, value.X, 5);
        Assert.Equal(y, value.Y, 5);
        if (value != Vector2.Zero)
            Assert.Equal(1f, value.Length(), 5);
    }

    [Fact]
    public void Opposite_keys_fire_nothing_and_letting_one_go_starts_the_other_direction()
    {
        using var host = InputFixture.NewHost();
        var map = host.CharacterControls();
        var log = new CallbackLog().Watch(map, "Movement");
        map.Enable();

        // Both keys change before one Step, so the frame sees them cancel out and no callback
        // fires. A Step between these two lines would let A start the movement alone.
        host.Devices().SetKey(Key.A, true);
        host.Devices().SetKey(Key.D, true);
        host.Step();
        host.Devices().SetKey(Key.A, false);
        host.Step();

        Assert.Equal(new[] { "Movement:Started:(1,0)", "Movement:Performed:(1,0)" }, log.Lines);
    }

    [Fact]
    public void Adding_a_second_key_performs_the_diagonal_and_letting_both_go_cancels()
    {
        using var host = InputFixture.NewHost();
        var map = host.CharacterControls();
        var log = new CallbackLog().Watch(map, "Movement");
        map.Enable();

        host.Devices().SetKey(Key.W, true);
        host.Step();
        host.Devices().SetKey(Key.D, true);
        host.Step();
        host.Devices().SetKey(Key.W, false);
        host.Devices().SetKey(Key.D, false);
        host.Step();

        // The action is already started when D joins, so the diagonal arrives as Performed alone.
        // Both keys go up within one frame, which gives a single Canceled.
        Assert.Equal(new[]
        {
            "Movement:Started:(0,1)", "Movement:Performed:(0,1)",
            "Movement:Performed:(0.707,0.707)",
            "Movement:Canceled:(0,0)",
        }, log.Lines);
    }

    /// <summary>
    /// The rows fit a linear rescale of the length between 0.125 and 0.925: 0.5 gives (0.5 - 0.125)
    /// / 0.8 = 0.46875. (0.1, 0.05) has length 0.112 and drops to zero, while 0.95 saturates at 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0.46875f, 0f)]
    [InlineData(0.1f, 0.05f, 0f, 0f)]
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(0.95f, 0f, 1f, 0f)]
    public void The_stick_reads_through_a_radial_dead_zone(float rawX, float rawY, float x, float y)
    {
        using var host = InputFixture.NewHost();
        var map = host.CharacterControls();
        map.Enable();

        host.Devices().SetStick(0, GamepadStick.LeftStick, new Vector2(rawX, rawY));
        host.Step();

        Vector2 value = map["Movement"].ReadValue<Vector2>();
        Assert.Equal(x, value.X, 4);
        Assert.Equal(y, value.Y, 4);
    }

    [Fact]
    public void The_more_pushed_binding_drives_when_stick_and_keys_disagree()
    {
        using var host = InputFixture.NewHost();
        var map = host.CharacterControls();
        map.Enable();

        // After the dead zone the stick has length 0.469 against 1 for the key, so the key's value
        // is taken whole; a sum would give about 0.53.
        host.Devices().SetStick(0, GamepadStick.LeftStick, new Vector2(-0.5f, 0f));
        host.Devices().SetKey(Key.D, true);
        host.Step();

        Assert.Equal(new Vector2(1f, 0f), map["Movement"].ReadValue<Vector2>());
    }

    /// <summary>
    /// The down and left parts are left out on purpose, so the test needs them to count as zero.
    /// </summary>
    private const string DigitalMap = """
        {"maps": [{"name": "M", "actions": [{"name": "Move", "type": "Value", "expectedControlType": "Vector2"}],
          "bindings": [
            {"name": "Arrows", "path": "2DVector(mode=1)", "action": "Move", "isComposite": true},
            {"name": "up", "path": "<Keyboard>/upArrow", "action": "Move", "isPartOfComposite": true},
            {"name": "right", "path": "<Keyboard>/rightArrow", "action": "Move", "isPartOfComposite": true}
          ]}]}
        """;

    [Fact]
    public void A_digital_composite_is_not_normalised_and_missing_parts_read_zero()
    {
        using var host = InputFixture.NewHost();
        var map = InputSystem.For(host.World).CreateAsset(DigitalMap).FindActionMap("M")!;
        map.Enable();

        host.Devices().SetKey(Key.UpArrow, true);
        host.Devices().SetKey(Key.RightArrow, true);
        host.Step();

        Assert.Equal(new Vector2(1f, 1f), map["Move"].ReadValue<Vector2>());
    }
}
