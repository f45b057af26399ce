/*
 * Runs a guard dog as a state machine held in three flags that Update reads in a fixed order:
 * isIdle stops everything, isCorner waits and barks, isChasing runs at the player, and with all
 * three false the dog heads home. StartChasing, HoldPlayer and the corner trigger change the flags
 * and the held player from outside Update. A catch sets isIdle and starts a timed reset, which
 * clears the flags so the next Update heads home; arrival sets isIdle again and starts the
 * sit-then-sleep sequence. Awake must run before either sequence starts.
 */
using System.Numerics;
using Varkel.Accessibility;
using Varkel.Engine.Animation;
using Varkel.Engine.Audio;
using Varkel.Engine.Core;
using Varkel.Engine.Physics;
using Varkel.Engine.Sequences;

namespace Varkel.Ghost;

/// <summary>
/// A guard dog: it sleeps at its resting point, runs after the player along x while they are in its
/// territory, barks at a corner until the player comes back down, and kills at close range. Five seconds
/// after a kill it trots home and goes back to sleep. Its territory and chase areas feed it the player.
/// </summary>
public sealed class Dog : Component
{
    private const string PlayerName = "Player";
    private const string CornerName = "CornerDog";
    public const string AnimIdle = "idle";
    public const string AnimBarking = "barking";
    public const string AnimSleep = "sleep";
    public const string AnimSit = "sit";
    public const string AnimCatch = "kill2";
    /// <summary>How long the death panel shows before the dog gives up on the body.</summary>
    public const float ResetDelay = 5f;
    /// <summary>Sitting down before it sleeps.</summary>
    public const float SitTime = 0.8f;
    /// <summary>Closer than this to its resting point it is home.</summary>
    public const float HomeReach = 0.1f;
    // The drawing faces left.
    private static readonly Vector3 FacingLeft = Vector3.Zero;
    private static readonly Vector3 FacingRight = new(0f, 180f, 0f);
    private static readonly Vector3 PlayerFacingRight = Vector3.Zero;
    private static readonly Vector3 PlayerFacingLeft = new(0f, -180f, 0f);

    public SkeletonAnimation? skeleton;
    public Rigidbody? rb;
    public GameObject? pointIdleDog;
    public AudioSource? sfxDog;
    public float chasingSpeed;
    public bool isChasing;
    public bool isIdle = true;
    public bool isCorner;
    public float heightPosCheck;
    public float resetCorner = 1f;
    public float sfTimerCorner = 1f;
    public bool isPlayerDetected;
    public GameObject? playerObject;
    public float distancePlayer;
    public float distancePlayCatched;
    public bool isCatchDone;
    /// <summary>
    /// Also the clip for the trip home, set by ResetDogEnd.
    /// </summary>
    public string animChasing = "Run";
    public GameObject? CanvasDeadByDog;

    [NonSerialized]
    private AccessibilityOptions? assist;
    [NonSerialized]
    private PauseStep? resetDog;
    [NonSerialized]
    private PauseStep? sitThenSleep;
    [NonSerialized]
    private SequenceHandle resetRun;
    [NonSerialized]
    private SequenceHandle sleepRun;

    protected override void Awake()
    {
        assist = AccessibilityOptions.For(World);
        // Both steps are built once and armed again for each run, so a repeated kill or return
        // reuses the same objects.
        resetDog = new PauseStep(null, ResetDogEnd);
        sitThenSleep = new PauseStep(SitDown, FallAsleep);
    }

    protected override void Start()
    {
        if (skeleton is null && Transform.ChildCount > 0)
            skeleton = Transform.GetChild(0).GameObject.GetComponent<SkeletonAnimation>();
        rb ??= GetComponent<Rigidbody>();
        // Loaded once: a later corner ends on its first frame with the player down.
        sfTimerCorner = resetCorner;
    }

    protected override void Update()
    {
        if (isIdle)
            return;
        if (isCorner)
        {
            WaitAtCorner();
            return;
        }
        if (isChasing)
            Chase();
        else
            ReturnHome();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name != CornerName)
            return;
        // The corner wins over a chase or a trip home; isIdle has to be cleared too, since Update
        // tests it before isCorner.
        SetCorner(true);
        isChasing = false;
        isIdle = false;
        SetAnimation(AnimBarking);
    }

    // ---- operations for the areas and hooks ----------------------------------------------------

    public void StartChasing()
    {
        isCorner = false;
        isIdle = false;
        SetChasing(true);
        SetAnimation(animChasing);
    }

    public void SetIdle(bool newCondition, bool changeAnimIdle)
    {
        isIdle = newCondition;
        if (changeAnimIdle)
            SetAnimation(AnimIdle);
    }

    /// <summary>
    /// Leaves isIdle and isCorner alone, and Update tests both first, so a caller must clear them
    /// for the chase to run, as StartChasing does.
    /// </summary>
    public void SetChasing(bool newCondition)
    {
        isChasing = newCondition;
        if (newCondition)
            SetAnimation(animChasing);
    }

    public void SetCorner(bool newCondition)
    {
        isCorner = newCondition;
        if (newCondition)
            SetAnimation(AnimBarking);
    }

    /// <summary>
    /// While there is no Skeleton yet the name goes into the plain field; after that it goes
    /// through the property.
    /// </summary>
    public void SetAnimation(string newAnim)
    {
        if (skeleton is null)
            return;
        if (skeleton.Skeleton is null)
            skeleton.animationName = newAnim;
        else
            skeleton.AnimationName = newAnim;
    }

    public void EventResetDog()
    {
        // Stopping the earlier run makes the delay count from the latest call and keeps two runs
        // off the one shared step.
        StopSequence(resetRun);
        resetRun = StartSequence(resetDog!.Arm(ResetDelay));
    }

    /// <summary>The player the areas hold, or none.</summary>
    public void HoldPlayer(GameObject? player)
    {
        playerObject = player;
        isPlayerDetected = player is not null;
    }

    internal static bool IsPlayer(Collider other) => other.GameObject.Name == PlayerName;

    // ---- steps ---------------------------------------------------------------------------------

    private float Speed => chasingSpeed * (assist?.GhostSpeedScale ?? 1f);

    private bool PlayerPresent => isPlayerDetected && playerObject.Exists();

    private void WaitAtCorner()
    {
        // With no player held, or the player at or above heightPosCheck, the countdown pauses at
        // its value and does not start over.
        if (!PlayerPresent || playerObject!.Transform.Position.Y >= heightPosCheck)
            return;
        sfTimerCorner -= Time.DeltaTime;
        // Strictly below zero: from 1 with frames of 0.25 s the timer reads 0 after the fourth and
        // the chase starts on the fifth.
        if (sfTimerCorner < 0f)
        {
            isCorner = false;
            SetChasing(true);
        }
    }

    private void Chase()
    {
        // Asked only when silent: a restart every frame would hold the growl at its first instant.
        if (sfxDog is not null && !sfxDog.IsPlaying)
            sfxDog.Play();
        // Losing the player does not end the chase: isChasing stays set and the dog stands still
        // until the state is changed elsewhere.
        if (!PlayerPresent)
            return;
        CheckDistancePlayAnimCatchPlayer();
        // The step is taken in the kill's frame too, so the dog lands its last bound on the player.
        Vector3 position = Transform.Position;
        // Speed includes the accessibility scale: chasingSpeed 4 at scale 0.5 over 0.02 s gives a
        // step of 0.04.
        float step = Speed * Time.DeltaTime;
        if (position.X > playerObject!.Transform.Position.X)
        {
            FlipLeft();
            Transform.Position = position + new Vector3(-step, 0f, 0f);
        }
        else
        {
            FlipRight();
            Transform.Position = position + new Vector3(step, 0f, 0f);
        }
    }

    private void ReturnHome()
    {
        sfxDog?.Stop();
        if (!pointIdleDog.Exists())
            return;
        Vector3 position = Transform.Position;
        Vector3 home = pointIdleDog!.Transform.Position;
        // Moves on all three axes, unlike the chase, so height is also brought back to the resting
        // point.
        Transform.Position = MoveTowards(position, home, Speed * Time.DeltaTime);
        if (position.X > home.X)
            FlipLeft();
        else
            FlipRight();
        if (Vector3.Distance(Transform.Position, home) < HomeReach)
        {
            // Setting isIdle stops Update from coming back here, so the sit-then-sleep sequence is
            // started once per arrival.
            SetIdle(true, true);
            StopSequence(sleepRun);
            sleepRun = StartSequence(sitThenSleep!.Arm(SitTime));
        }
    }

    private void CheckDistancePlayAnimCatchPlayer()
    {
        Vector3 playerPosition = playerObject!.Transform.Position;
        // Measured in all three axes, so a player high above is not caught just because x matches;
        // a distance equal to distancePlayCatched is still no catch.
        distancePlayer = Vector3.Distance(Transform.Position, playerPosition);
        if (isCatchDone || distancePlayer >= distancePlayCatched)
            return;
        isChasing = false;
        // Stays set until ResetDogEnd, so a chase started again during the delay cannot trigger a
        // second kill.
        isCatchDone = true;
        isIdle = true;
        if (skeleton is not null)
            skeleton.Loop = false;
        SetAnimation(AnimCatch);
        // Turns the player toward the dog: with the dog at x 5 and the player at 4, the player
        // faces right.
        playerObject.Transform.LocalEulerAngles = Transform.Position.X > playerPosition.X ? PlayerFacingRight : PlayerFacingLeft;
        if (CanvasDeadByDog.Exists())
            CanvasDeadByDog!.SetActive(true);
        EventResetDog();
    }

    private void FlipLeft()
    {
        // Turns the drawing's transform; movement works on the dog's own Transform.
        if (skeleton is not null)
            skeleton.Transform.LocalEulerAngles = FacingLeft;
    }

    private void FlipRight()
    {
        if (skeleton is not null)
            skeleton.Transform.LocalEulerAngles = FacingRight;
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        Vector3 offset = to - from;
        float distance = offset.Length();
        // Lands exactly on the target when it is within reach, which avoids overshoot. From
        // (0,0,0) to (3,4,0) with maxStep 1 the distance is 5, so the result is (0.6,0.8,0).
        return distance <= maxStep || distance == 0f ? to : from + offset * (maxStep / distance);
    }

    // ---- timed sequences -----------------------------------------------------------------------

    private void ResetDogEnd()
    {
        if (CanvasDeadByDog.Exists())
            CanvasDeadByDog!.SetActive(false);
        isCatchDone = false;
        if (skeleton is not null)
            skeleton.Loop = true;
        // The held player is dropped, so a later chase stands still until HoldPlayer supplies one
        // again.
        HoldPlayer(null);
        isIdle = false;
        isCorner = false;
        isChasing = false;
        SetAnimation(animChasing);
    }

    private void SitDown()
    {
        if (skeleton is not null)
            skeleton.Loop = false;
        SetAnimation(AnimSit);
    }

    private void FallAsleep()
    {
        // Undoes SitDown's single play, so the sleep clip repeats; the flag is set before the clip
        // is chosen, as in SitDown.
        if (skeleton is not null)
            skeleton.Loop = true;
        SetAnimation(AnimSleep);
    }
}
