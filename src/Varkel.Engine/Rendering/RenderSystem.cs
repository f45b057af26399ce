using Varkel.Engine.Core;

namespace Varkel.Engine.Rendering;

/// <summary>
/// Keeps the scene's renderers, lights and cameras (they register while enabled) and, at the end of
/// each frame, fills the <see cref="RenderFrame"/> the host draws.
/// </summary>
public sealed class RenderSystem : IWorldSystem
{
    private readonly List<Renderer> renderers = new(256);
    private readonly List<Light2D> lights = new(32);
    private readonly List<Camera> cameras = new(4);
    private readonly List<VirtualCamera> virtualCameras = new(4);
    private long sequence;

    public RenderFrame Frame { get; } = new();

    /// <summary>Skeletons drawn on the UI canvas, in canvas units (reference pixels / 100, y up).</summary>
    public RenderFrame CanvasFrame { get; } = new();

    public SceneLook? Look { get; internal set; }

    public int RendererCount => renderers.Count;

    private readonly Queue<string> screenshotRequests = new();

    /// <summary>Asks the host to save the next drawn frame as data folder + "/" + name + ".png".</summary>
    public void RequestScreenshot(string name) => screenshotRequests.Enqueue(Storage.ScreenshotNames.Sanitise(name));

    /// <summary>For the host: the next screenshot name asked for (already made safe), if any.</summary>
    public bool TryTakeScreenshotRequest(out string name) => screenshotRequests.TryDequeue(out name!);

    private World? world;
    private readonly SkeletonItems skeletonItems = new();

    public static RenderSystem For(World world)
    {
        var system = world.GetSystem<RenderSystem>();
        if (system is null)
        {
            system = new RenderSystem { world = world };
            world.AddSystem(system);
            world.Scenes.SceneLoaded += system.ReserveForScene;
            system.ReserveForScene(world.Scenes.ActiveScene);
        }
        return system;
    }

    internal void Add(Renderer r)
    {
        if (r.Sequence == 0)
            r.Sequence = ++sequence;
        renderers.Add(r);
    }

    internal void Remove(Renderer r) => renderers.Remove(r);

    internal void Add(Light2D l) => lights.Add(l);

    internal void Remove(Light2D l) => lights.Remove(l);

    internal void Add(Camera c) => cameras.Add(c);

    internal void Remove(Camera c) => cameras.Remove(c);

    internal void Add(VirtualCamera v) => virtualCameras.Add(v);

    internal void Remove(VirtualCamera v) => virtualCameras.Remove(v);

    /// <summary>The live virtual camera: highest priority, then the most recently enabled.</summary>
    public VirtualCamera? PickVirtualCamera()
    {
        VirtualCamera? best = null;
        foreach (var v in virtualCameras)
        {
            if (best is null || v.priority > best.priority || (v.priority == best.priority && v.ActivationStamp > best.ActivationStamp))
                best = v;
        }
        return best;
    }

    /// <summary>The camera the scene is seen through: tagged "MainCamera" if any, else the lowest depth.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in cameras)
            {
                if (c.IsInset)
                    continue;
                if (c.CompareTag("MainCamera"))
                    return c;
                if (best is null || c.depth < best.depth)
                    best = c;
            }
            return best;
        }
    }

    void IWorldSystem.EndFrame(World world) => Build();

    void IWorldSystem.SceneUnloaded(World world)
    {
        renderers.Clear();
        lights.Clear();
        cameras.Clear();
        virtualCameras.Clear();
        Look = null;
    }

    /// <summary>Rebuilds the frame from the registered objects.</summary>
    public void Build()
    {
        RenderFrame frame = Frame;
        frame.Clear();
        for (int i = 0; i < renderers.Count; i++)
            renderers[i].Emit(frame);
        if (world?.GetSystem<Animation.AnimationSystem>() is { } animation)
        {
            animation.EnsureDrawLists(world.Time.FrameCount);
            skeletonItems.Append(animation.DrawItems, frame);
            CanvasFrame.Clear();
            skeletonItems.Append(animation.CanvasItems, CanvasFrame);
            CanvasFrame.Sort();
        }
        for (int i = 0; i < lights.Count; i++)
            lights[i].Emit(frame);
        frame.Sort();

        Camera? main = MainCamera;
        if (main is not null)
        {
            frame.HasMainCamera = true;
            frame.MainCamera = View(main);
        }
        foreach (var c in cameras)
        {
            if (c.IsInset)
                frame.Insets.Add(View(c));
        }
        var look = Look;
        frame.Ambient = look?.ambient ?? new Mathematics.Color(0.16f, 0.17f, 0.2f, 1f);
        frame.SkyTop = look?.skyTop ?? new Mathematics.Color(0.03f, 0.04f, 0.06f, 1f);
        frame.SkyBottom = look?.skyBottom ?? new Mathematics.Color(0.12f, 0.14f, 0.16f, 1f);
        frame.FogColor = look?.fogColor ?? new Mathematics.Color(0.5f, 0.55f, 0.6f, 1f);
        frame.FogDensity = look?.fogDensity ?? 0.25f;
        frame.Vignette = look?.vignette ?? true;
        frame.FilmGrain = look?.filmGrain ?? true;
        // Crawling grain is screen noise; photosensitive mode turns it off.
        if (world is not null && DisplaySettings.For(world).Photosensitive)
            frame.FilmGrain = false;
    }

    // Room for a few objects made in play (a puff of dust, a spawned prop) on top of what the scene holds.
    private const int SpawnMargin = 64;

    /// <summary>
    /// Sizes the frame's buffers for everything the new scene could draw at once, inactive objects
    /// included, so a ghost that appears or a burst of particles in play does not grow them.
    /// </summary>
    private void ReserveForScene(Scene scene)
    {
        var need = new Need();
        for (int i = 0; i < scene.Roots.Count; i++)
            Count(scene.Roots[i], ref need);
        Frame.Reserve(need.Items + SpawnMargin, need.Points + SpawnMargin);
        CanvasFrame.Reserve(need.CanvasItems + SpawnMargin, need.CanvasPoints + SpawnMargin);
        if (world?.GetSystem<Animation.AnimationSystem>() is { } animation)
        {
            animation.DrawItems.Reserve(need.SkeletonItems + SpawnMargin, need.SkeletonVertices + SpawnMargin);
            animation.CanvasItems.Reserve(need.CanvasItems + SpawnMargin, need.CanvasVertices + SpawnMargin);
        }
    }

    private static void Count(GameObject go, ref Need need)
    {
        for (int i = 0; i < go.ComponentCount; i++)
        {
            Component c = go.GetComponentAt(i);
            if (c is Renderer r)
            {
                need.Items += r.MostDrawItems;
                need.Points += r.MostPoints;
            }
            else if (c is Animation.SkeletonAnimation { SkeletonData: { } data } skeleton)
            {
                int points = 0, vertices = 0;
                foreach (var slot in data.Slots)
                {
                    int mostPoints = 0, mostVertices = 0;
                    foreach (var a in slot.Attachments)
                    {
                        mostPoints = Math.Max(mostPoints, SkeletonItems.MostPoints(a));
                        mostVertices = Math.Max(mostVertices, a.Points.Length);
                    }
                    points += mostPoints;
                    vertices += mostVertices;
                }
                if (skeleton.DrawsOnCanvas)
                {
                    need.CanvasItems += data.Slots.Length;
                    need.CanvasPoints += points;
                    need.CanvasVertices += vertices;
                }
                else
                {
                    need.Items += data.Slots.Length;
                    need.Points += points;
                    need.SkeletonItems += data.Slots.Length;
                    need.SkeletonVertices += vertices;
                }
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            Count(children[i].GameObject, ref need);
    }

    private struct Need
    {
        public int Items, Points, SkeletonItems, SkeletonVertices, CanvasItems, CanvasPoints, CanvasVertices;
    }

    private static CameraView View(Camera c)
    {
        var p = c.Transform.Position;
        return new CameraView
        {
            Position = new System.Numerics.Vector2(p.X, p.Y),
            OrthographicSize = c.orthographicSize,
            Background = c.backgroundColor,
            CullingMask = c.cullingMask,
            Viewport = c.viewport,
        };
    }
}
