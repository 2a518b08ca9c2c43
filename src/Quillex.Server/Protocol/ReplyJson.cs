using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Quillex.Server.Configuration;

namespace Quillex.Server.Protocol;

/// <summary>
/// Writes the replies exactly as the game reads them. The game decides whether to read
/// "CongfigVersion", "iosid" and "Gems" by looking for those words anywhere in the raw reply
/// text, so the replies that may carry stored or configured text always carry those keys too:
/// a value that happens to contain the word can then never send the game looking for a key
/// that is not there.
/// </summary>
internal static class ReplyJson
{
    public const string ContentType = "application/json; charset=utf-8";

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = false };

    /// <summary>The reply to "app_update.php": "type" 1, the configuration follows.</summary>
    public static byte[] Configuration(ReplyValues v) => Write(w =>
    {
        w.WriteString("state", "success");
        w.WriteNumber("type", 1);
        w.WriteNumber("CongfigVersion", v.CongfigVersion);
        w.WriteString("iosid", v.IosId);
        w.WriteNumber("updateVer", v.UpdateVer);
        w.WriteNumber("Submit_Cha", v.SubmitCha);
        w.WriteNumber("InAdShow", v.InAdShow);
        w.WriteNumber("TuiRate", v.TuiRate);
        w.WriteString("TuiIcon", v.TuiIcon);
        w.WriteString("TuiAppId", v.TuiAppId);
        w.WriteNumber("IAd_Show", v.IAdShow);
        if (v.IAdUnit is null)
        {
            w.WriteNull("IAd_Unit");
        }
        else
        {
            w.WriteString("IAd_Unit", v.IAdUnit);
        }

        w.WriteString("FlowTuiIcon", v.FlowTuiIcon);
        w.WriteString("FlowTuiAppleId", v.FlowTuiAppleId);
    });

    /// <summary>The reply to a progress request: "type" 2, the device's progress follows.</summary>
    public static byte[] Progress(string iosId, int gems, long highScore, string levelScoreString, string levelStarString) => Write(w =>
    {
        w.WriteString("state", "success");
        w.WriteNumber("type", 2);
        w.WriteString("iosid", iosId);
        w.WriteNumber("Gems", gems);
        // The game wants the score as a string holding a decimal integer.
        w.WriteString("score", highScore.ToString(CultureInfo.InvariantCulture));
        w.WriteString("LevelScoreString", levelScoreString);
        w.WriteString("LevelStarString", levelStarString);
    });

    /// <summary>The reply to a progress upload; the game only applies "iosid" from it.</summary>
    public static byte[] Upload(string iosId) => Write(w =>
    {
        w.WriteString("state", "success");
        w.WriteString("iosid", iosId);
    });

    public static byte[] Error(int errorType) => Write(w =>
    {
        w.WriteString("state", "error");
        w.WriteNumber("error_type", errorType);
    });

    private static byte[] Write(Action<Utf8JsonWriter> body)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            body(writer);
            writer.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }
}
