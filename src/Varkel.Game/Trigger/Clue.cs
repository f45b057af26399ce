using Varkel.Engine.Animation;
using Varkel.Engine.Core;

namespace Varkel.Trigger;

/// <summary>A hint (a sign, a glowing mark, a speech bubble) that its animator brings in and takes away.</summary>
public class Clue : Component
{
    public const string animHide = "HideClue";
    public const string animShow = "ShowClue";

    public Animator? animator;
    public int animHideID = Animator.StringToHash(animHide);
    public int animShowID = Animator.StringToHash(animShow);

    protected override void Start() => Setup();

    /// <summary>Before the first frame: the hint's own animator unless the level data names another.</summary>
    protected virtual void Setup() => animator ??= GetComponent<Animator>();

    public virtual void ShowClue() => animator?.Play(animShowID);

    public virtual void HideClue() => animator?.Play(animHideID);
}
