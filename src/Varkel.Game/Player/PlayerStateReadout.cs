/*
 * Pairs a fixed list of flag names with an equally long array of values, matched by index alone.
 * The constructor builds an "on" and an "off" string for each name, Read copies the player's flags
 * into the values, and Line picks one of the two ready strings. Until the first Read, each flag
 * reports off.
 */
namespace Varkel.Player;

/// <summary>
/// The blackboard's flags as text for the developer overlay. Every line exists for both states from the
/// start, so reading it each frame allocates nothing.
/// </summary>
public sealed class PlayerStateReadout
{
    /// <summary>
    /// The order must match the assignments in Read: a name moved on one side alone puts labels on
    /// the wrong values without an error. For example, isDead is index 11 in both.
    /// </summary>
    private static readonly string[] Names =
    {
        "canFlip", "canMovement", "canJump", "canPullAndPushBox", "canUseGravity", "canClimbTheCliff", "canLanding",
        "canCrawl", "canClimbTheRope", "canHoldBreaths", "isPlayerLock", "isDead", "isGrounded", "isClimbing",
        "isClimbLadder", "isClimbRope", "isLanding", "isSliding", "isHide", "isHoldBreath", "IsBoxDetected", "IsIdle",
        "IsWalk", "IsRun", "IsJump", "IsFall", "IsFacingRight", "IsPullAndPushBox", "IsPickupObject", "IsDisableRun",
        "IsStartHide", "IsUsingInputMobile",
    };

    private readonly string[] on = new string[Names.Length];
    private readonly string[] off = new string[Names.Length];
    private readonly bool[] values = new bool[Names.Length];

    public PlayerStateReadout()
    {
        for (int i = 0; i < Names.Length; i++)
        {
            on[i] = Names[i] + "  on";
            off[i] = Names[i] + "  -";
        }
    }

    public int Count => Names.Length;

    /// <summary>Takes this frame's values from the blackboard.</summary>
    public void Read(PlayerBaseState s)
    {
        // Adding a flag takes a name and an assignment at the same position; an assignment beyond
        // the last name would throw on the array bound.
        int i = 0;
        values[i++] = s.canFlip;
        values[i++] = s.canMovement;
        values[i++] = s.canJump;
        values[i++] = s.canPullAndPushBox;
        values[i++] = s.canUseGravity;
        values[i++] = s.canClimbTheCliff;
        values[i++] = s.canLanding;
        values[i++] = s.canCrawl;
        values[i++] = s.canClimbTheRope;
        values[i++] = s.canHoldBreaths;
        values[i++] = s.isPlayerLock;
        values[i++] = s.isDead;
        values[i++] = s.IsGrounded;
        values[i++] = s.isClimbing;
        values[i++] = s.isClimbLadder;
        values[i++] = s.isClimbRope;
        values[i++] = s.isLanding;
        values[i++] = s.isSliding;
        values[i++] = s.isHide;
        values[i++] = s.isHoldBreath;
        values[i++] = s.IsBoxDetected;
        values[i++] = s.IsIdle;
        values[i++] = s.IsWalk;
        values[i++] = s.IsRun;
        values[i++] = s.IsJump;
        values[i++] = s.IsFall;
        values[i++] = s.IsFacingRight;
        values[i++] = s.IsPullAndPushBox;
        values[i++] = s.IsPickupObject;
        values[i++] = s.IsDisableRun;
        values[i++] = s.IsStartHide;
        values[i] = s.IsUsingInputMobile;
    }

    public bool IsOn(int index) => values[index];

    /// <summary>
    /// The index runs from 0 to Count - 1, and anything else throws. With isDead read as true,
    /// Line(11) returns "isDead  on".
    /// </summary>
    public string Line(int index) => values[index] ? on[index] : off[index];
}
