/*
 * Holds the generated map vocabulary against two things: the files committed under the content
 * root, which must equal the text of MapVocabulary.Generate, and the prefabs folder, where each
 * file name must turn up as an object type. Both tests open the real content library found above
 * the test folder, so editing content can fail them as well as editing code.
 */
using Varkel.Engine.Content;
using Varkel.Engine.Content.Maps;

namespace Varkel.Game.Tests;

public class MapVocabularyTests
{
    private static string ContentRoot =>
        ContentLibrary.FindRoot() ?? throw new InvalidOperationException("content/build.json not found above the test folder");

    // The committed editor project, object types and scene schema are what the loader knows today: a
    // renamed field or a new prefab shows up here until the files are written again.
    [Fact]
    public void The_committed_map_vocabulary_and_scene_schema_match_what_the_loader_knows()
    {
        var library = GameContent.Open(ContentRoot);

        foreach (var (file, text) in MapVocabulary.Generate(library))
        {
            string committed = Path.Combine(library.Root, file);
            Assert.True(File.Exists(committed), $"{file} is missing; run: dotnet run --project src/Varkel.Desktop -- write-vocabulary");
            // The whole text is compared, so a changed line ending or order of entries fails just
            // as a changed field does.
            Assert.True(File.ReadAllText(committed) == text, $"{file} is out of date; run: dotnet run --project src/Varkel.Desktop -- write-vocabulary");
        }
    }

    [Fact]
    public void Every_prefab_is_an_object_type_with_its_root_fields_and_their_defaults()
    {
        var library = GameContent.Open(ContentRoot);
        var types = System.Xml.Linq.XDocument.Parse(MapVocabulary.Generate(library)[MapVocabulary.ObjectTypesFile]).Root!.Elements("objecttype").ToList();

        var names = types.Select(t => (string)t.Attribute("name")!).ToHashSet();
        foreach (string prefab in library.EnumerateFiles("prefabs"))
            Assert.Contains(Path.GetFileNameWithoutExtension(prefab), names);
        // Single fails if Checkpoint is missing or declared twice, and ToDictionary throws on a
        // repeated property name, so both kinds of duplicate are caught before the defaults are
        // compared.
        var checkpoint = types.Single(t => (string)t.Attribute("name")! == "Checkpoint").Elements("property")
            .ToDictionary(p => (string)p.Attribute("name")!, p => ((string)p.Attribute("type")!, (string)p.Attribute("default")!));
        Assert.Equal(("string", "NormalCheckpoint"), checkpoint["SaveCheckpointTrigger.checkpointType"]);
        Assert.Equal(("bool", "true"), checkpoint["BoxCollider.isTrigger"]);
        Assert.Equal(("object", "0"), checkpoint["SaveCheckpointTrigger.saveManager"]);
    }
}
