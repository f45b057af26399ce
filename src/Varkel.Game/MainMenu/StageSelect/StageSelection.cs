using Varkel.Engine.Core;
using Varkel.Engine.UI;
using Varkel.Utility.Save;

namespace Varkel.Menus;

/// <summary>
/// The stage list: every time it opens it scrolls back to its start, unlocks the stages up to the farthest
/// one reached and puts the focus on the stage played last.
/// </summary>
public sealed class StageSelection : Component
{
    public SaveManager? saveManager;
    public float widthIncrement = 260f;
    public RectTransform? contentTransform;
    public Scrollbar? scrollbar;
    public GameObject[] stages = Array.Empty<GameObject>();
    public StageSlot[] contents = Array.Empty<StageSlot>();
    public int totalStageShown;

    private SerializedCurrentStageName? record;

    protected override void Awake() => saveManager ??= FindObjectOfType<SaveManager>();

    protected override void OnEnable()
    {
        if (scrollbar is not null)
            scrollbar.Value = 0f;
        ContentUpdate();
        CurrentSelectedObject();
    }

    /// <summary>
    /// Unlocks the entries up to the farthest stage reached. A record beyond the list unlocks the whole
    /// list and no more; no record, or a number of 0 or below, unlocks nothing.
    /// </summary>
    public void ContentUpdate()
    {
        record = saveManager?.LoadCurrentStageName();
        int farthest = record?.farthestStageNumber ?? 0;
        totalStageShown = Math.Clamp(farthest, 0, stages.Length);
        for (int i = 0; i < totalStageShown; i++)
        {
            GameObject stage = stages[i];
            if (stage is null || stage.IsDestroyed)
                continue;
            if (stage.GetComponent<Button>() is { } button)
                button.interactable = true;
            if (stage.Transform.ChildCount > 0)
                stage.Transform.GetChild(0).GameObject.SetActive(false);
        }
    }

    /// <summary>Focuses the entry of the stage played last; a number outside the list selects nothing.</summary>
    public void CurrentSelectedObject()
    {
        int current = record?.currentStageNumber ?? 0;
        if (current < 1 || current > contents.Length || contents[current - 1] is not { IsDestroyed: false } entry)
            return;
        // Children are switched on after the list itself, so they still count as inactive here.
        if (entry.GetComponentInChildren<Button>(includeInactive: true) is not { } button)
            return;
        EventSystem.For(World).SetSelectedGameObject(button.GameObject);
        Debug.Log("CurrentButton : " + button.GameObject);
    }

    public void UpdateContentActiveself(int currentStageNumber)
    {
        for (int i = 0; i < contents.Length; i++)
            contents[i].GameObject.SetActive(i < currentStageNumber);
    }

    public void UpdateContentWidth(int currentStageNumber) =>
        contentTransform?.SetSizeWithCurrentAnchors(horizontal: true, widthIncrement * currentStageNumber);
}
