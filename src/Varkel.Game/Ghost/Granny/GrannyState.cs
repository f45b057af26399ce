namespace Varkel.Ghost;

/// <summary>Granny's pose, in the order the chase goes through them; each picks one skeleton animation.</summary>
public enum GrannyState
{
    SitIdle = 0,
    SitWalk = 1,
    Stand = 2,
    StandIdle = 3,
    StandRun = 4,
    CutHalf = 5,
    CutHalfRun = 6,
}
