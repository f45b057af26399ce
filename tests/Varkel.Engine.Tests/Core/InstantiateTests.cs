/*
 * Checks what World.Instantiate copies, redirects or leaves behind when it clones an object tree.
 * Most tests take a detached Door template from MakeTemplate, clone it, and then change or invoke
 * the copy while looking at the template too, since a shared reference would show up there. The
 * last two use small templates of their own to check lifecycle calls, placement and the enabled
 * flag.
 */
using Varkel.Engine.Core;
using Varkel.Engine.Events;

namespace Varkel.Engine.Tests.Core;

public class InstantiateTests
{
    /// <summary>
    /// Holds one field for each kind of copying under test: references within and outside the tree,
    /// a list, an array, a hook, a readonly list, a delegate and a private value.
    /// </summary>
    public sealed class Door : Component
    {
        public GameObject? Handle;
        public Door? Partner;
        public Transform? Outside;
        public List<int> Codes = new();
        public int[] Hinges = Array.Empty<int>();
        public EventHook Opened = new();
        /// <summary>
        /// Doubles as the log of what ran on this instance, so a test can tell whether the copy or
        /// the template was reached.
        /// </summary>
        public readonly List<string> Scratch = new();
        public Action? Callback;
        private int secret;

        public Door()
        {
            // The lambda captures this instance. Were the delegate copied from the template,
            // calling it on the copy would write to the template's Scratch.
            Callback = () => Scratch.Add("own");
        }

        public int Secret { get => secret; set => secret = value; }

        /// <summary>
        /// Bound by the string "Open" in MakeTemplate, so a rename here must be made there as well.
        /// </summary>
        public void Open() => Scratch.Add("opened");
    }

    /// <summary>
    /// Builds a Door with a Handle child that carries a second Door, the partner. The outsider is
    /// passed in and never attached, which makes Outside the one reference that leaves the tree.
    /// </summary>
    private static (GameObject Template, Door Door, GameObject Handle) MakeTemplate(World world, GameObject outsider)
    {
        var template = world.CreateDetached("Door");
        var handle = world.CreateDetached("Handle");
        template.Transform.AttachChild(handle.Transform);
        var door = template.AddComponent<Door>();
        var partner = handle.AddComponent<Door>();
        door.Handle = handle;
        door.Partner = partner;
        door.Outside = outsider.Transform;
        door.Codes.Add(7);
        door.Hinges = new[] { 1, 2 };
        door.Secret = 42;
        door.Scratch.Add("template");
        door.Opened.AddConfigured(HookBinding.Create(partner, "Open", HookArgument.None));
        // Acts on the handle with a stored argument, so its effect can be read from ActiveSelf,
        // while the binding above is read from the partner's Scratch.
        door.Opened.AddConfigured(HookBinding.Create(handle, "SetActive", HookArgument.Of(false)));
        // Captures the template's door, so if this listener were carried over, invoking the copy's
        // hook would write "run-time" into the template's Scratch.
        door.Opened.AddListener(() => door.Scratch.Add("run-time"));
        return (template, door, handle);
    }

    [Fact]
    public void Instantiate_points_references_inside_the_tree_at_the_copies_and_keeps_outside_ones()
    {
        using var host = Hosts.New();
        var world = host.World;
        var outsider = world.CreateObject("Outsider");
        var (template, door, handle) = MakeTemplate(world, outsider);

        var copy = world.Instantiate(template);
        var copyDoor = copy.GetComponent<Door>()!;
        var copyHandle = copy.Transform.Find("Handle")!.GameObject;

        Assert.NotSame(door, copyDoor);
        Assert.Same(copyHandle, copyDoor.Handle);
        Assert.Same(copyHandle.GetComponent<Door>(), copyDoor.Partner);
        Assert.Same(outsider.Transform, copyDoor.Outside);
        Assert.Equal(42, copyDoor.Secret);
        Assert.True(copy.IsInScene);
        Assert.False(template.IsInScene);
        // The template's own reference must survive: redirecting happens in the copy only.
        Assert.Same(handle, door.Handle);
    }

    [Fact]
    public void Instantiate_copies_lists_and_arrays_instead_of_sharing_them()
    {
        using var host = Hosts.New();
        var (template, door, _) = MakeTemplate(host.World, host.World.CreateObject("Outsider"));

        var copyDoor = host.World.Instantiate(template).GetComponent<Door>()!;
        // Both changes are made to the copy, one growing the list and one writing in place, so
        // sharing either would alter the template's 7 or its 1, 2.
        copyDoor.Codes.Add(8);
        copyDoor.Hinges[0] = 99;

        Assert.Equal(new[] { 7 }, door.Codes);
        Assert.Equal(new[] { 7, 8 }, copyDoor.Codes);
        Assert.Equal(new[] { 1, 2 }, door.Hinges);
    }

    [Fact]
    public void Readonly_fields_and_delegates_come_from_the_copys_own_constructor()
    {
        using var host = Hosts.New();
        var (template, door, _) = MakeTemplate(host.World, host.World.CreateObject("Outsider"));

        var copyDoor = host.World.Instantiate(template).GetComponent<Door>()!;
        copyDoor.Callback!();

        Assert.NotSame(door.Scratch, copyDoor.Scratch);
        // Exactly one entry also shows that the "template" line did not come across with the
        // readonly list.
        Assert.Equal(new[] { "own" }, copyDoor.Scratch);
        Assert.Equal(new[] { "template" }, door.Scratch);
    }

    [Fact]
    public void Configured_hook_bindings_retarget_to_the_copies_and_run_time_listeners_are_not_copied()
    {
        using var host = Hosts.New();
        var (template, door, handle) = MakeTemplate(host.World, host.World.CreateObject("Outsider"));
        var copy = host.World.Instantiate(template);
        var copyDoor = copy.GetComponent<Door>()!;
        var copyHandle = copy.Transform.Find("Handle")!.GameObject;

        // Runs the two configured bindings: Open on the copied partner, then SetActive(false) on
        // the copied handle. The template's handle must stay active and its partner's log free of
        // "opened".
        copyDoor.Opened.Invoke();

        Assert.Equal(0, copyDoor.Opened.RuntimeCount);
        Assert.Equal(2, copyDoor.Opened.ConfiguredCount);
        Assert.Equal(new[] { "opened" }, copyHandle.GetComponent<Door>()!.Scratch);
        Assert.False(copyHandle.ActiveSelf);
        Assert.True(handle.ActiveSelf);
        Assert.DoesNotContain("opened", handle.GetComponent<Door>()!.Scratch);
        Assert.DoesNotContain("run-time", door.Scratch);
    }

    [Fact]
    public void Each_copy_gets_its_own_lifecycle()
    {
        using var host = Hosts.New();
        var template = host.World.CreateDetached("Template");
        template.AddComponent<Probe>();
        var journal = Journal.Of(host.World);
        // A detached template has run no lifecycle method yet, so the counts below start from
        // nothing.
        Assert.Empty(journal.Lines);

        host.World.Instantiate(template);
        host.World.Instantiate(template);
        host.Step();

        // Copies log under the template's name, so two means one call per copy; a third would mean
        // the template itself had run.
        Assert.Equal(2, journal.Count("Template.Awake"));
        Assert.Equal(2, journal.Count("Template.Start"));
        Assert.Equal(2, journal.Count("Template.Update"));
    }

    [Fact]
    public void Instantiate_places_the_copy_and_keeps_disabled_components_disabled()
    {
        using var host = Hosts.New();
        var template = host.World.CreateDetached("Template");
        var counter = template.AddComponent<UpdateCounter>();
        // Set on the template before cloning; the step after Instantiate gives the copy a chance
        // to update, so zero updates means the flag was honoured.
        counter.Enabled = false;
        var parent = host.World.CreateObject("Parent");
        parent.Transform.LocalPosition = new System.Numerics.Vector3(10, 0, 0);

        var copy = host.World.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), new System.Numerics.Vector3(0, 180, 0), parent.Transform);
        host.Step();

        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The given position is in world space: with the parent at 10 on X, treating it as local
        // would give 11, 2, 3.
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
        Assert.False(copy.GetComponent<UpdateCounter>()!.Enabled);
        Assert.Equal(0, copy.GetComponent<UpdateCounter>()!.Updates);
    }
}
