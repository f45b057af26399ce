using Varkel.Engine.Input;

namespace Varkel.Engine.Tests.Input;

public class InputFileTests
{
    // Each row: which reader, and a file whose second line holds a byte UTF-8 never has (0xFF).
    [Theory]
    [InlineData("replay", "[\n {\"frame\": 0, \"key\": \"e\u00ff\", \"down\": true}]")]
    [InlineData("action map", "{\"name\": \"Controls\",\n \"maps\": [{\"name\": \"Pl\u00ffayer\"}]}")]
    public void An_input_file_with_bad_bytes_is_refused_naming_the_file_and_the_line(string reader, string text)
    {
        string dir = Path.Combine(Path.GetTempPath(), "varkel-input-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, "Bad.json");
            // Latin-1 writes U+00FF as the single byte 0xFF, which no UTF-8 text holds.
            File.WriteAllBytes(file, System.Text.Encoding.Latin1.GetBytes(text));
            using var host = InputFixture.NewHost();

            var ex = Assert.Throws<InputFormatException>(() =>
            {
                if (reader == "replay")
                    InputScript.Load(file);
                else
                    InputSystem.For(host.World).LoadAsset(file);
            });

            Assert.Contains("Bad.json", ex.Message, StringComparison.Ordinal);
            Assert.Contains("UTF-8", ex.Message, StringComparison.Ordinal);
            Assert.Contains("line 2", ex.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
