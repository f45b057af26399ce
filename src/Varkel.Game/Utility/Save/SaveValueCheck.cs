using System.Globalization;
using System.Numerics;

namespace Varkel.Utility.Save;

/// <summary>
/// Values a save file can spell but the game cannot use: numbers that are not finite, places far from
/// everything the scene holds, stage numbers the build cannot have. A record with any of them is as
/// damaged as one that does not parse; each check names the first such value, or returns null.
/// </summary>
internal static class SaveValueCheck
{
    /// <summary>
    /// The highest stage number a record may hold: no build has more stages than scenes, and the stage
    /// being played is in the build whatever its number.
    /// </summary>
    public static int HighestStage(int scenesInBuild, int currentStage) => Math.Max(scenesInBuild, currentStage);

    public static string? ProblemOf(SerializedCurrentStageName record, int highestStage) =>
        StageProblem("farthestStageNumber", record.farthestStageNumber, highestStage)
        ?? StageProblem("currentStageNumber", record.currentStageNumber, highestStage);

    /// <param name="restored">The record that will be applied to this scene: only its places are held to <paramref name="bounds"/>.</param>
    public static string? ProblemOf(SerializedSaveData data, int highestStage, float marker, StageSaveData? restored, in SceneBounds bounds)
    {
        for (int i = 0; i < data.stageSaveData.Count; i++)
        {
            StageSaveData stage = data.stageSaveData[i];
            string? problem = StageProblem("stageNumber", stage.stageNumber, highestStage)
                ?? StageProblem(stage, marker, ReferenceEquals(stage, restored) ? bounds : SceneBounds.Empty);
            if (problem is not null)
                return problem;
        }
        return null;
    }

    private static string? StageProblem(StageSaveData stage, float marker, in SceneBounds bounds)
    {
        PlayerStatus player = stage.jumpscareData.playerStatus;
        string? problem = PlaceProblem("player position", ToVector(player.playerPosition), marker, bounds)
            ?? TurnProblem("player rotation", ToVector(player.playerRotation), marker);
        if (problem is not null)
            return problem;
        var statuses = stage.jumpscareData.objectStatuses;
        for (int i = 0; i < statuses.Count; i++)
        {
            ObjectStatus status = statuses[i];
            problem = PlaceProblem($"position of '{status.id}'", ToVector(status.position), marker, bounds)
                ?? TurnProblem($"rotation of '{status.id}'", ToVector(status.rotation), marker);
            if (problem is not null)
                return problem;
        }
        return null;
    }

    private static string? StageProblem(string key, int stage, int highestStage) =>
        stage >= 0 && stage <= highestStage
            ? null
            : $"{key} {stage} is no stage of this build (0 to {highestStage})";

    private static string? PlaceProblem(string what, Vector3 v, float marker, in SceneBounds bounds)
    {
        if (IsMarker(v, marker))
            return null;
        if (!IsFinite(v))
            return $"{what} {Text(v)} is not a finite number";
        if (!bounds.Contains(v))
            return $"{what} {Text(v)} lies outside the scene ({Text(bounds.Min)} to {Text(bounds.Max)})";
        return null;
    }

    // Any finite angle turns the same way as one within a turn; only the non-finite ones break the physics.
    private static string? TurnProblem(string what, Vector3 v, float marker) =>
        IsMarker(v, marker) || IsFinite(v) ? null : $"{what} {Text(v)} is not a finite number";

    // Exact: the marker is written and read back bit for bit.
    private static bool IsMarker(Vector3 v, float marker) => v.X == marker && v.Y == marker && v.Z == marker;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static Vector3 ToVector(Position p) => new(p.x, p.y, p.z);

    private static Vector3 ToVector(Rotation r) => new(r.x, r.y, r.z);

    private static string Text(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X}, {v.Y}, {v.Z})");
}
