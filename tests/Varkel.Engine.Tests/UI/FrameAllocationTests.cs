/*
 * Drives a headless host through scripted frames and checks that the current thread's managed
 * allocation counter does not move. Both tests build their scene with UIFixture, step the host
 * past its first frames, read the counter, do the work and read it again before asserting. One
 * replays a mixed input, UI and audio script; the other switches on hidden buttons. Setup,
 * delegates and lists have to be made before the first reading, since anything allocated between
 * the readings counts.
 */
using System.Numerics;
using Varkel.Engine.Audio;
using Varkel.Engine.Input;
using Varkel.Engine.Tests.Input;
using Varkel.Engine.UI;

namespace Varkel.Engine.Tests.UI;

[Collection(AllocationCollection.Name)]
public class FrameAllocationTests
{
    /// <summary>
    /// Counts callbacks from the started, performed and canceled events that carry a non-zero
    /// value. It serves as proof that input reached the actions.
    /// </summary>
    private int performed;

    private void OnAction(InputAction.CallbackContext ctx)
    {
        if (ctx.ReadValueAsButton() || ctx.ReadValue<Vector2>() != Vector2.Zero)
            performed++;
    }

    [Fact]
    public void Frames_with_input_callbacks_ui_navigation_pointers_and_audio_allocate_nothing()
    {
        using var host = UIFixture.NewHost();
        var (top, middle, bottom) = host.Column();
        var label = host.World.CreateObject("Label", top.Transform).AddComponent<Text>();
        label.text = "Resume";
        var slider = host.World.CreateObject("Volume", top.Transform.Parent!).AddComponent<Slider>();
        slider.maxValue = 100f;
        slider.wholeNumbers = true;
        int clicks = 0;
        Action click = () => clicks++;
        top.onClick.AddListener(click);
        middle.onClick.AddListener(click);
        bottom.onClick.AddListener(click);
        var map = host.CharacterControls();
        // The method group becomes a delegate once here, so the subscriptions below share a single
        // object.
        Action<InputAction.CallbackContext> callback = OnAction;
        foreach (var action in map.Actions)
        {
            action.Started += callback;
            action.Performed += callback;
            action.Canceled += callback;
        }
        map.Enable();
        var hum = host.World.CreateObject("Hum").AddComponent<AudioSource>();
        hum.clip = new AudioClip("sounds/hum.wav", 0.3f);
        hum.loop = true;
        hum.Play();
        var shot = new AudioClip("sounds/click.wav", 0.05f);
        top.Select();
        var d = host.Devices();
        Vector2 over = UIFixture.Centre(middle);

        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // The script repeats every 12 frames, and 240 frames are exactly 20 rounds, so
                // both runs feed the same input from phase 0. A touch, for instance, begins at
                // phase 5, moves at 7 and ends at 8.
                int phase = i % 12;
                d.SetKey(Key.DownArrow, phase == 0);
                d.SetKey(Key.UpArrow, phase == 6);
                d.SetKey(Key.E, phase is 2 or 3);
                d.SetKey(Key.Enter, phase == 4);
                d.SetKey(Key.D, phase >= 8);
                d.SetStick(0, GamepadStick.LeftStick, phase == 9 ? new Vector2(0.8f, 0.1f) : Vector2.Zero);
                d.SetMousePosition(phase < 6 ? over : new Vector2(10, 10));
                d.SetMouseButton(MouseButton.Left, phase == 1);
                if (phase == 5)
                    d.SetTouch(1, new Vector2(300, 300));
                else if (phase == 7)
                    d.SetTouch(1, new Vector2(340, 320));
                else if (phase == 8)
                    d.EndTouch(1);
                hum.Play();
                if (phase == 10)
                    hum.PlayOneShot(shot);
                host.World.Time.TimeScale = phase == 11 ? 0f : 1f;
                host.Step();
            }
        }

        // This run absorbs one-time costs such as JIT compilation and growing buffers, so the
        // second measures the steady state.
        Run(240);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(240);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without this check, a script that triggered nothing would also report zero bytes.
        Assert.True(performed > 0 && clicks > 0);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Prompts_switched_on_in_play_register_their_buttons_without_allocating()
    {
        // A door's prompt, shown when the player walks up, registers its buttons then.
        using var host = UIFixture.NewHost();
        var canvas = host.Canvas();
        var buttons = new List<Button>();
        for (int i = 0; i < 6; i++)
        {
            Button b = host.Button(canvas.Transform, "Prompt" + i, 0, i * 100);
            b.GameObject.SetActive(false);
            buttons.Add(b);
        }
        host.Step(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The enumerator of List is a struct, so the loop itself adds nothing to the count.
        foreach (Button b in buttons)
            b.GameObject.SetActive(true);
        host.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(buttons, b => Assert.True(b.IsActiveAndEnabled));
        Assert.Equal(0, allocated);
    }
}
