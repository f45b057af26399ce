/*
 * Streams a SerializedSaveData straight into a Utf8JsonWriter, without building text or a document
 * in between. SaveManager hands Writer to JsonRecord.Save, which leads to Write; that goes down
 * the record tree through WriteStage and WriteStatus, with Vector at the leaves. Keys follow the
 * field order of the record classes, and SaveManager reads the file back into those classes, so a
 * field added or renamed there needs the same change here. The only state is the fixed key names
 * and the cached delegate.
 */
using System.Text.Json;
using Varkel.Engine.Storage;

namespace Varkel.Utility.Save;

/// <summary>
/// The jumpscare file written key by key, as the record writer would write it (a null string as "", a
/// null list as [], a missing part as its zero record), so a checkpoint saving mid-stage makes nothing.
/// </summary>
public static class JumpscareJson
{
    /// <summary>
    /// Encoded once when the class is first used, so the writer need not escape the names again at
    /// each save.
    /// </summary>
    private static readonly JsonEncodedText StageSaveData = JsonEncodedText.Encode("stageSaveData");
    private static readonly JsonEncodedText ChapterNumber = JsonEncodedText.Encode("chapterNumber");
    private static readonly JsonEncodedText StageNumber = JsonEncodedText.Encode("stageNumber");
    private static readonly JsonEncodedText StageName = JsonEncodedText.Encode("stageName");
    private static readonly JsonEncodedText JumpscareDataKey = JsonEncodedText.Encode("jumpscareData");
    private static readonly JsonEncodedText PlayerStatusKey = JsonEncodedText.Encode("playerStatus");
    private static readonly JsonEncodedText PlayerPosition = JsonEncodedText.Encode("playerPosition");
    private static readonly JsonEncodedText PlayerRotation = JsonEncodedText.Encode("playerRotation");
    private static readonly JsonEncodedText ObjectStatuses = JsonEncodedText.Encode("objectStatuses");
    private static readonly JsonEncodedText Id = JsonEncodedText.Encode("id");
    private static readonly JsonEncodedText IsActive = JsonEncodedText.Encode("isActive");
    private static readonly JsonEncodedText IsAfterInteracted = JsonEncodedText.Encode("isAfterInteracted");
    private static readonly JsonEncodedText PositionKey = JsonEncodedText.Encode("position");
    private static readonly JsonEncodedText RotationKey = JsonEncodedText.Encode("rotation");
    private static readonly JsonEncodedText X = JsonEncodedText.Encode("x");
    private static readonly JsonEncodedText Y = JsonEncodedText.Encode("y");
    private static readonly JsonEncodedText Z = JsonEncodedText.Encode("z");

    /// <summary>Cached so that handing it to the save makes no delegate.</summary>
    public static readonly Action<Utf8JsonWriter, SerializedSaveData> Writer = Write;

    public static void Write(Utf8JsonWriter w, SerializedSaveData data)
    {
        w.WriteStartObject();
        w.WritePropertyName(StageSaveData);
        w.WriteStartArray();
        List<StageSaveData>? stages = data.stageSaveData;
        if (stages is not null)
        {
            // SaveManager puts one stage in the list, so this normally runs once; a null or empty
            // list gives {"stageSaveData":[]}.
            for (int i = 0; i < stages.Count; i++)
                WriteStage(w, stages[i]);
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// A null stage still gets its full set of keys: numbers 0, name "", a zero player status and
    /// an empty objectStatuses array.
    /// </summary>
    private static void WriteStage(Utf8JsonWriter w, StageSaveData? stage)
    {
        w.WriteStartObject();
        w.WriteNumber(ChapterNumber, stage?.chapterNumber ?? 0);
        w.WriteNumber(StageNumber, stage?.stageNumber ?? 0);
        w.WriteString(StageName, stage?.stageName ?? "");
        w.WritePropertyName(JumpscareDataKey);
        JumpscareData? jumpscare = stage?.jumpscareData;
        w.WriteStartObject();
        w.WritePropertyName(PlayerStatusKey);
        PlayerStatus? player = jumpscare?.playerStatus;
        w.WriteStartObject();
        w.WritePropertyName(PlayerPosition);
        // A missing position becomes (0, 0, 0), not SaveManager's ignore marker. With the default
        // marker, float.MinValue, loading would therefore take it as a real place and move the
        // player to the origin.
        Vector(w, player?.playerPosition?.x ?? 0f, player?.playerPosition?.y ?? 0f, player?.playerPosition?.z ?? 0f);
        w.WritePropertyName(PlayerRotation);
        Vector(w, player?.playerRotation?.x ?? 0f, player?.playerRotation?.y ?? 0f, player?.playerRotation?.z ?? 0f);
        w.WriteEndObject();
        w.WritePropertyName(ObjectStatuses);
        w.WriteStartArray();
        List<ObjectStatus>? statuses = jumpscare?.objectStatuses;
        if (statuses is not null)
        {
            for (int i = 0; i < statuses.Count; i++)
                WriteStatus(w, statuses[i]);
        }
        w.WriteEndArray();
        // Closes jumpscareData; the next call closes the stage itself. Each start needs its
        // matching end, in reverse order of opening.
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void WriteStatus(Utf8JsonWriter w, ObjectStatus? s)
    {
        w.WriteStartObject();
        w.WriteString(Id, s?.id ?? "");
        // On load, false switches the target with this id off and skips its transform and its
        // hook.
        w.WriteBoolean(IsActive, s?.isActive ?? false);
        w.WriteBoolean(IsAfterInteracted, s?.isAfterInteracted ?? false);
        w.WritePropertyName(PositionKey);
        Vector(w, s?.position?.x ?? 0f, s?.position?.y ?? 0f, s?.position?.z ?? 0f);
        w.WritePropertyName(RotationKey);
        Vector(w, s?.rotation?.x ?? 0f, s?.rotation?.y ?? 0f, s?.rotation?.z ?? 0f);
        w.WriteEndObject();
    }

    /// <summary>
    /// Takes plain floats because Position and Rotation are separate classes; callers have already
    /// turned missing parts into zeros.
    /// </summary>
    private static void Vector(Utf8JsonWriter w, float x, float y, float z)
    {
        w.WriteStartObject();
        w.WritePropertyName(X);
        // SaveValueCheck recognises the ignore marker by exact equality, so the written form must
        // read back to the same float. If digits were lost, the marker would be judged as a real
        // place.
        JsonRecord.WriteFloat(w, x);
        w.WritePropertyName(Y);
        JsonRecord.WriteFloat(w, y);
        w.WritePropertyName(Z);
        JsonRecord.WriteFloat(w, z);
        w.WriteEndObject();
    }
}
