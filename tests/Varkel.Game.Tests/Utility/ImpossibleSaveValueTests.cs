/*
 * Writes save files holding impossible or unusual values, loads a scene over them, and checks
 * whether the file is accepted or moved to a ".corrupt" copy. Jumpscare cases go through Rig,
 * which builds the three scenes, and SavedFile, which makes one good Stage02 record and lets the
 * caller's edit change it. The data file and the LastScene fields must be set before rig.Load,
 * because the restore happens during that call. Progress cases write raw JSON instead and read
 * back what the game stored.
 */
using System.Numerics;
using Varkel.Engine.Diagnostics;
using Varkel.Engine.Storage;
using Varkel.Utility.Save;

namespace Varkel.Game.Tests.Utility;

public class ImpossibleSaveValueTests
{
    /// <summary>
    /// Both names come from SaveManager, so the tests touch the same data files as the game code.
    /// Appending ".corrupt" gives the name of the set-aside copy.
    /// </summary>
    private const string Jumpscare = SaveManager.saveDataName;
    private const string Progress = SaveManager.saveCurrentStageNumber;
    /// <summary>
    /// The scene start and the saved position differ in x, 1 against 7, so the player's position
    /// alone tells whether the save was applied.
    /// </summary>
    private static readonly Vector3 SceneStart = new(1f, 0f, 0f);
    private static readonly Vector3 SavedPlayer = new(7f, 0f, 0f);
    private static readonly Vector3 SavedDoor = new(3f, 1.5f, 0f);

    /// <summary>A build of three scenes; the stage under test is Stage02 (stage 2).</summary>
    private static StageRig Rig()
    {
        var rig = new StageRig();
        rig.AddStage("MainMenu", new StageSetup { stageNumber = 0, stageName = "MainMenu", withPlayer = false });
        rig.AddStage("Stage02", new StageSetup { playerStart = SceneStart });
        rig.AddEmptyScene("Stage03");
        return rig;
    }

    /// <summary>A jumpscare file for Stage02 with one value changed by <paramref name="edit"/>.</summary>
    private static string SavedFile(Action<StageSaveData> edit)
    {
        // Number and name both match the scene loaded later, so without an edit this record would
        // be restored.
        var stage = new StageSaveData { chapterNumber = 1, stageNumber = 2, stageName = "Stage02" };
        stage.jumpscareData.playerStatus.playerPosition = new Position { x = SavedPlayer.X, y = SavedPlayer.Y, z = SavedPlayer.Z };
        // The door must stay first in the list, because the Door helper takes index 0. Edits may
        // append further statuses after it.
        stage.jumpscareData.objectStatuses.Add(new ObjectStatus
        {
            id = "door",
            isActive = true,
            isAfterInteracted = true,
            position = new Position { x = SavedDoor.X, y = SavedDoor.Y, z = SavedDoor.Z },
            rotation = new Rotation { y = 180f },
        });
        // Runs after the defaults are filled in and before serialising, so an edit can overwrite
        // any of them.
        edit(stage);
        var root = new SerializedSaveData();
        root.stageSaveData.Add(stage);
        return JsonRecord.ToJson(root);
    }

    private static Position Player(StageSaveData s) => s.jumpscareData.playerStatus.playerPosition;

    private static Rotation PlayerTurn(StageSaveData s) => s.jumpscareData.playerStatus.playerRotation;

    private static ObjectStatus Door(StageSaveData s) => s.jumpscareData.objectStatuses[0];

    /// <summary>
    /// Keyed by name because the theory passes only the string and the test looks the delegate up
    /// again. The values are non-finite numbers, finite ones far outside the scene such as -500 or
    /// 1e30, and stage numbers. The two stage-number edits change the file's sole record and leave
    /// its stageName at Stage02.
    /// </summary>
    private static readonly Dictionary<string, Action<StageSaveData>> Edits = new()
    {
        ["player x NaN"] = s => Player(s).x = float.NaN,
        ["player y Infinity"] = s => Player(s).y = float.PositiveInfinity,
        ["player z -Infinity"] = s => Player(s).z = float.NegativeInfinity,
        ["player y -500"] = s => Player(s).y = -500f,
        ["player x 1e30"] = s => Player(s).x = 1e30f,
        ["player x -1e30"] = s => Player(s).x = -1e30f,
        ["player rotation y NaN"] = s => PlayerTurn(s).y = float.NaN,
        ["player rotation z Infinity"] = s => PlayerTurn(s).z = float.PositiveInfinity,
        ["door y NaN"] = s => Door(s).position.y = float.NaN,
        ["door x 1e30"] = s => Door(s).position.x = 1e30f,
        ["door rotation x -Infinity"] = s => Door(s).rotation.x = float.NegativeInfinity,
        ["stage number 2147483647 of another record"] = s => s.stageNumber = int.MaxValue,
        ["stage number -3 of another record"] = s => s.stageNumber = -3,
    };

    public static TheoryData<string> ImpossibleJumpscareValues
    {
        // Built from the keys of Edits, so a new dictionary entry becomes a test case with no
        // other change.
        get
        {
            var data = new TheoryData<string>();
            foreach (string name in Edits.Keys)
                data.Add(name);
            return data;
        }
    }

    /// <summary>
    /// One bad number rejects the complete file. With "player x NaN" the door also stays at
    /// DoorStart, although its saved position (3, 1.5, 0) was valid.
    /// </summary>
    [Theory]
    [MemberData(nameof(ImpossibleJumpscareValues))]
    public void A_jumpscare_file_with_an_impossible_value_is_set_aside_and_the_stage_starts_as_built(string value)
    {
        using var rig = Rig();
        string text = SavedFile(Edits[value]);
        rig.WriteData(Jumpscare, text);
        rig.LastScene.lastStageName = "MainMenu";
        rig.LastScene.isContinue = true;

        rig.Load("Stage02");
        // The extra frames would let a bad value that slipped through show itself in the player's
        // movement; the position checks below therefore allow a small tolerance.
        rig.Step(30);

        Assert.False(rig.LastScene.isContinue);
        Assert.Equal(SceneStart.X, rig.Player.Transform.Position.X, 3);
        Assert.InRange(rig.Player.Transform.Position.Y, -0.1f, 0.1f);
        Assert.Equal(StageRig.DoorStart, rig.Door.Transform.Position);
        Assert.DoesNotContain(rig.Journal, j => j.What == "door jumpscare state");
        Assert.Null(rig.ReadData(Jumpscare));
        // The copy has to equal the written text exactly, so setting aside must not parse and
        // rewrite it.
        Assert.Equal(text, rig.ReadData(Jumpscare + ".corrupt"));
        // Assert.Single fails on no warning as well as on two, so the file must be reported
        // exactly once over the 30 frames.
        var warning = Assert.Single(rig.Host.LogLines.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(rig.DataFile(Jumpscare), warning.Message);
        Assert.Equal(0, rig.Host.LogLines.Count(LogLevel.Error));
    }

    // Within reach of the floor (60 wide, from x -30 to 30, top at y 0): kept, however unusual.
    [Theory]
    [InlineData(45f, 0f, 0f)]
    [InlineData(-45f, 10f, 0f)]
    [InlineData(0f, -15f, 0f)]
    [InlineData(0f, 0f, 18f)]
    public void A_jumpscare_position_near_the_scene_is_restored(float x, float y, float z)
    {
        // An x of 45 lies 15 units past the floor's edge at 30, and a y of -15 lies 15 below its
        // top. Being off the floor is therefore not enough for rejection.
        using var rig = Rig();
        rig.WriteData(Jumpscare, SavedFile(s =>
        {
            Player(s).x = x;
            Player(s).y = y;
            Player(s).z = z;
        }));
        rig.LastScene.lastStageName = "MainMenu";
        rig.LastScene.isContinue = true;
        rig.Load("Stage02");
        // No frame is stepped after the load, so the restored position can be compared exactly.
        Assert.Equal(new Vector3(x, y, z), rig.Player.Transform.Position);
        Assert.Null(rig.ReadData(Jumpscare + ".corrupt"));
    }

    [Fact]
    public void Markers_count_as_not_stored_and_not_as_impossible()
    {
        // At about -3.4e38 the marker is far larger in size than the -1e30 rejected above, so it
        // has to be recognised before any range check.
        const float M = float.MinValue;
        using var rig = Rig();
        rig.WriteData(Jumpscare, SavedFile(s =>
        {
            s.jumpscareData.playerStatus.playerPosition = new Position { x = M, y = M, z = M };
            s.jumpscareData.playerStatus.playerRotation = new Rotation { x = M, y = M, z = M };
            s.jumpscareData.objectStatuses.Add(new ObjectStatus
            {
                id = "lamp", isActive = true,
                position = new Position { x = M, y = M, z = M },
                rotation = new Rotation { x = M, y = M, z = M },
            });
        }));
        rig.LastScene.lastStageName = "MainMenu";
        rig.LastScene.isContinue = true;
        rig.Load("Stage02");
        Assert.Equal(SceneStart, rig.Player.Transform.Position);
        // The door in the same file has real values and is still restored, so markers are skipped
        // object by object. The tolerance absorbs float rounding.
        Assert.True(Vector3.Distance(SavedDoor, rig.Door.Transform.Position) < 1e-5f);
        Assert.Null(rig.ReadData(Jumpscare + ".corrupt"));
    }

    // Stage02 is stage 2 of a build of three scenes.
    [Theory]
    [InlineData("{\"farthestStageNumber\":2147483647,\"currentStageNumber\":2}")]
    [InlineData("{\"farthestStageNumber\":4,\"currentStageNumber\":2}")]
    [InlineData("{\"farthestStageNumber\":2,\"currentStageNumber\":2147483647}")]
    [InlineData("{\"farthestStageNumber\":-1,\"currentStageNumber\":1}")]
    [InlineData("{\"farthestStageNumber\":2,\"currentStageNumber\":-2147483648}")]
    public void A_progress_file_with_a_stage_beyond_the_build_is_set_aside_and_a_fresh_record_written(string text)
    {
        // Every row has one number out of range beside an acceptable one. With the next theory
        // this pins the limits of the farthest number: 3 is kept and 4 rejected, 0 is kept and -1
        // rejected.
        using var rig = Rig();
        rig.WriteData(Progress, text);
        rig.Load("Stage02");
        rig.Step(2);
        // Nothing of the rejected record is merged into the new one: the 4 of the second row does
        // not survive as the farthest stage.
        Assert.Equal("{\"farthestStageNumber\":2,\"currentStageNumber\":2}", rig.ReadData(Progress));
        Assert.Equal(text, rig.ReadData(Progress + ".corrupt"));
        var warning = Assert.Single(rig.Host.LogLines.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(rig.DataFile(Progress), warning.Message);
    }

    [Theory]
    [InlineData("{\"farthestStageNumber\":3,\"currentStageNumber\":1}", 3)]
    [InlineData("{\"farthestStageNumber\":0,\"currentStageNumber\":0}", 2)]
    public void A_progress_file_within_the_build_is_kept(string text, int farthestAfter)
    {
        using var rig = Rig();
        rig.WriteData(Progress, text);
        rig.Load("Stage02");
        rig.Step(2);
        // Entering stage 2 raises the farthest number but does not lower it: 3 stays 3, while 0
        // becomes 2. The current number becomes 2 in both rows.
        Assert.Equal($"{{\"farthestStageNumber\":{farthestAfter},\"currentStageNumber\":2}}", rig.ReadData(Progress));
        Assert.Null(rig.ReadData(Progress + ".corrupt"));
    }

    [Fact]
    public void The_menu_reads_no_progress_from_a_record_beyond_the_build()
    {
        using var rig = Rig();
        rig.WriteData(Progress, "{\"farthestStageNumber\":2147483647,\"currentStageNumber\":3}");
        rig.Load("MainMenu");
        // The current number 3 does not rescue the record: the impossible farthest number beside
        // it makes the whole record unusable, so no stage name comes back.
        Assert.Null(rig.SaveManager.LoadCurrentStageName());
        Assert.NotNull(rig.ReadData(Progress + ".corrupt"));
    }
}
