using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Physics;

namespace Varkel.Trigger;

/// <summary>
/// An exit into a named scene that remembers where to come out: entering stores a spawn position in the
/// preferences store and loads the scene after a delay; in the scene entered, an exit with
/// <see cref="isLoad"/> puts its object at the stored position before the first frame.
/// </summary>
public sealed class TriggerNextSceneSetPositon : Component
{
    public string keySavePosX = "";
    public string keySavePosY = "";
    public float setPosX;
    public float setPosY;
    public string specificScene = "";
    public float delayNextScene = 2f;
    public EventHook OnSceneEvent = new();
    public bool isLoad;
    public Transform? setObjectPos;
    public float posX;
    public float posY;

    protected override void Start()
    {
        if (!isLoad || setObjectPos is null || World.Prefs is not { } prefs)
            return;
        if (!prefs.HasKey(keySavePosX) || !prefs.HasKey(keySavePosY))
            return;
        posX = prefs.GetFloat(keySavePosX);
        posY = prefs.GetFloat(keySavePosY);
        setObjectPos.Position = new Vector3(posX, posY, 0f);
    }

    // Each entry schedules its own load; the first to come loads the scene, which drops the rest.
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player"))
            return;
        if (World.Prefs is { } prefs)
        {
            prefs.SetFloat(keySavePosX, setPosX);
            prefs.SetFloat(keySavePosY, setPosY);
        }
        Invoke(nameof(LoadSpecificScene), delayNextScene);
        OnSceneEvent.Invoke();
    }

    public void LoadSpecificScene()
    {
        if (!World.Scenes.HasScene(specificScene))
        {
            Debug.Error($"TriggerNextSceneSetPositon on {GameObject.Path}: no scene named '{specificScene}' in the build");
            return;
        }
        // Like every load in the game, the next scene starts running whatever the time scale was here.
        World.Scenes.LoadScene(specificScene, resetTimeScale: true);
    }
}
