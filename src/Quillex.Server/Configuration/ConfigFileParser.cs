/*
 * Turns the text of the configuration file into a ServerConfig, or throws ConfigFileException at
 * the first broken rule, so a caller gets a complete configuration or none. Parse checks the top
 * level, then hands "server" to ParseSettings and each element of "apps" to ParseApp. An app's
 * replies take three steps whose order matters: ReadReplyObject checks each key alone, Merge lays
 * the phone type's values over the common ones, and BuildReplies looks for missing keys in the
 * merged result. A "place" text travels down through the calls so that a message can say where in
 * the file the trouble is.
 */
using System.Net;
using System.Text.Json;
using Quillex.Server.Protocol;

namespace Quillex.Server.Configuration;

/// <summary>
/// Reads the operator's configuration file. Unknown keys and values of the wrong JSON type are
/// refused with the place named, because a typo in a key would otherwise silently leave the
/// game without a setting the operator thinks it sends.
/// </summary>
internal static class ConfigFileParser
{
    /// <summary>
    /// Lets the operator keep comments and trailing commas in the file, both of which strict JSON
    /// refuses.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// These lists choose the type check in ReadReplyObject. A key added here also needs an entry
    /// in IntReplyRanges, which is indexed without a fallback, and a line in BuildReplies to reach
    /// the reply.
    /// </summary>
    private static readonly string[] IntReplyKeys = ["CongfigVersion", "updateVer", "Submit_Cha", "InAdShow", "TuiRate", "IAd_Show"];
    private static readonly string[] TextReplyKeys = ["iosid", "TuiIcon", "TuiAppId", "FlowTuiIcon", "FlowTuiAppleId"];
    /// <summary>
    /// Cuts across the other lists: they settle a key's JSON type, while this one adds the length
    /// and character checks of CheckText.
    /// </summary>
    private static readonly string[] IdReplyKeys = ["iosid", "TuiAppId", "FlowTuiAppleId", "IAd_Unit"];

    /// <summary>
    /// The range of each number the reply carries; the game holds what it receives to the same
    /// ones, so a value outside them would not arrive as the operator meant it. Versions go back
    /// to the server as digits, "TuiRate" is a chance in ten, the two ad keys are switches.
    /// </summary>
    internal static readonly IReadOnlyDictionary<string, (int Min, int Max)> IntReplyRanges = new Dictionary<string, (int Min, int Max)>(StringComparer.Ordinal)
    {
        ["CongfigVersion"] = (0, int.MaxValue),
        ["updateVer"] = (0, int.MaxValue),
        ["Submit_Cha"] = (0, int.MaxValue),
        ["InAdShow"] = (0, 1),
        ["TuiRate"] = (0, 10),
        ["IAd_Show"] = (0, 1),
    };

    /// <summary>App ids, store ids and ad units; the game keeps none longer, and each app id also names stored keys of its own there.</summary>
    public const int MaxIdLength = 255;

    /// <summary>Icon names: plain file names, which the game also uses as names in its picture cache.</summary>
    public const int MaxIconNameLength = 100;
    /// <summary>
    /// The one reply key that may be given as JSON null; BuildReplies treats that null and an
    /// absent key alike.
    /// </summary>
    private const string NullableTextReplyKey = "IAd_Unit";

    // Keys the game cannot do without; the others have a neutral default (see docs/server.md).
    private static readonly string[] RequiredReplyKeys = ["updateVer", "Submit_Cha", "InAdShow", "TuiRate", "TuiIcon", "TuiAppId", "IAd_Show", "FlowTuiIcon", "FlowTuiAppleId"];

    /// <summary>
    /// Syntax errors and broken rules both surface as ConfigFileException, so a caller has one
    /// exception type to handle for bad content.
    /// </summary>
    public static ServerConfig Parse(string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new ConfigFileException($"not valid JSON: {e.Message}", e);
        }

        // The elements read below point into the document's memory, so the settings and apps must
        // be fully built before this block ends.
        using (document)
        {
            var root = document.RootElement;
            RequireKind(root, JsonValueKind.Object, "the file");
            RejectUnknownKeys(root, "the file", "server", "apps");

            // A missing "server" means all defaults, but "server": null is refused, because
            // ParseSettings requires an object.
            var settings = root.TryGetProperty("server", out var server) ? ParseSettings(server) : new ServerSettings();
            if (!root.TryGetProperty("apps", out var appsElement))
            {
                throw new ConfigFileException("\"apps\" is missing");
            }

            RequireKind(appsElement, JsonValueKind.Array, "\"apps\"");
            var apps = new List<AppEntry>();
            var seen = new HashSet<int>();
            var index = 0;
            foreach (var appElement in appsElement.EnumerateArray())
            {
                var place = $"apps[{index}]";
                var app = ParseApp(appElement, place);
                // Add returns false for an id already in the set. With ids 5, 7, 5 the third entry
                // fails as apps[2]. An empty "apps" array passes and gives a configuration without
                // apps.
                if (!seen.Add(app.AppId))
                {
                    throw new ConfigFileException($"{place}: appId {app.AppId} appears twice");
                }

                apps.Add(app);
                index++;
            }

            return new ServerConfig(settings, apps);
        }
    }

    /// <summary>
    /// Starts from the defaults and replaces only what the file gives, so an absent key keeps its
    /// default while a present key with a bad value is an error.
    /// </summary>
    private static ServerSettings ParseSettings(JsonElement element)
    {
        const string place = "\"server\"";
        RequireKind(element, JsonValueKind.Object, place);
        RejectUnknownKeys(element, place, "publicFolder", "publicPaths", "reloadCheckMilliseconds", "limits", "rateLimit", "knownProxies");
        var defaults = new ServerSettings();
        var settings = defaults with
        {
            PublicFolder = OptionalText(element, "publicFolder", place) ?? defaults.PublicFolder,
            ReloadCheckMilliseconds = OptionalInt(element, "reloadCheckMilliseconds", place, 10, 3_600_000) ?? defaults.ReloadCheckMilliseconds,
        };

        if (element.TryGetProperty("publicPaths", out var paths))
        {
            // ToArray runs the checks now; left lazy, a bad path would throw only when something
            // later walked the list. A given list replaces the default one as a whole, and an
            // empty one is accepted.
            settings = settings with { PublicPaths = TextArray(paths, place + ".publicPaths").Select(p => CheckPublicPath(p, place)).ToArray() };
        }

        if (element.TryGetProperty("knownProxies", out var proxies))
        {
            var list = TextArray(proxies, place + ".knownProxies");
            foreach (var proxy in list)
            {
                // Only the form is checked and the text itself is stored. A host name or a range
                // with a prefix length fails here.
                if (!IPAddress.TryParse(proxy, out _))
                {
                    throw new ConfigFileException($"{place}.knownProxies: \"{proxy}\" is not an IP address");
                }
            }

            settings = settings with { KnownProxies = list };
        }

        if (element.TryGetProperty("limits", out var limits))
        {
            var p = place + ".limits";
            RequireKind(limits, JsonValueKind.Object, p);
            RejectUnknownKeys(limits, p, "maxScore", "maxGems");
            var d = new LimitSettings();
            // Builds a new limits object in which each omitted key falls back to its own default,
            // so giving only "maxScore" leaves MaxGems at the default.
            settings = settings with
            {
                Limits = new LimitSettings
                {
                    MaxScore = OptionalInt(limits, "maxScore", p, 0, int.MaxValue) ?? d.MaxScore,
                    MaxGems = OptionalInt(limits, "maxGems", p, 0, int.MaxValue) ?? d.MaxGems,
                },
            };
        }

        if (element.TryGetProperty("rateLimit", out var rate))
        {
            var p = place + ".rateLimit";
            RequireKind(rate, JsonValueKind.Object, p);
            RejectUnknownKeys(rate, p, "enabled", "permitsPerSecond", "burst", "exemptLoopback", "maxClients");
            var d = new RateLimitSettings();
            // Same pattern as the limits: omitted keys keep their defaults. The lower bound of 1
            // on both rates means zero cannot be used to switch limiting off; "enabled" does that.
            settings = settings with
            {
                RateLimit = new RateLimitSettings
                {
                    Enabled = OptionalBool(rate, "enabled", p) ?? d.Enabled,
                    PermitsPerSecond = OptionalInt(rate, "permitsPerSecond", p, 1, int.MaxValue) ?? d.PermitsPerSecond,
                    Burst = OptionalInt(rate, "burst", p, 1, int.MaxValue) ?? d.Burst,
                    ExemptLoopback = OptionalBool(rate, "exemptLoopback", p) ?? d.ExemptLoopback,
                    MaxClients = OptionalInt(rate, "maxClients", p, 16, 16_777_216) ?? d.MaxClients,
                },
            };
        }

        return settings;
    }

    /// <summary>
    /// Returns the path without outer slashes: "/images/icon/" becomes "images/icon".
    /// PublicFiles.Map needs this form, since it puts "/" in front for the request path and a
    /// rooted second argument would make Path.Combine drop the public root.
    /// </summary>
    private static string CheckPublicPath(string path, string place)
    {
        var trimmed = path.Trim('/');
        var segments = trimmed.Split('/');
        // "a//b" splits into "a", "" and "b" and is refused for the empty segment; "/" trims to
        // nothing and is refused for its length. A backslash is refused because some platforms
        // treat it as a separator.
        if (trimmed.Length == 0 || segments.Any(s => s.Length == 0 || s == "." || s == ".." || s.Contains('\\')))
        {
            throw new ConfigFileException($"{place}.publicPaths: \"{path}\" must be a relative path without \".\" or \"..\" segments");
        }

        return trimmed;
    }

    private static AppEntry ParseApp(JsonElement element, string place)
    {
        RequireKind(element, JsonValueKind.Object, place);
        RejectUnknownKeys(element, place, "appId", "welcomeGems", "reply", "phoneTypes");
        // Zero is a valid app id; only an absent key reaches the throw, since OptionalInt itself
        // refuses null, text and negative numbers.
        var appId = OptionalInt(element, "appId", place, 0, int.MaxValue) ?? throw new ConfigFileException($"{place}: \"appId\" is missing");
        var welcomeGems = OptionalInt(element, "welcomeGems", place, 0, int.MaxValue) ?? 0;

        if (!element.TryGetProperty("reply", out var common))
        {
            throw new ConfigFileException($"{place}: \"reply\" is missing");
        }

        var commonValues = ReadReplyObject(common, place + ".reply");
        // Both phone types start with the same dictionary instance. That works only because Merge
        // returns a new one and nothing changes the common values in place.
        var android = commonValues;
        var iphone = commonValues;
        if (element.TryGetProperty("phoneTypes", out var types))
        {
            var p = place + ".phoneTypes";
            RequireKind(types, JsonValueKind.Object, p);
            RejectUnknownKeys(types, p, PhoneTypes.Android, PhoneTypes.Iphone);
            if (types.TryGetProperty(PhoneTypes.Android, out var a))
            {
                android = Merge(commonValues, ReadReplyObject(a, p + "." + PhoneTypes.Android));
            }

            if (types.TryGetProperty(PhoneTypes.Iphone, out var i))
            {
                iphone = Merge(commonValues, ReadReplyObject(i, p + "." + PhoneTypes.Iphone));
            }
        }

        return new AppEntry(
            appId,
            welcomeGems,
            BuildReplies(android, $"{place} ({PhoneTypes.Android})"),
            BuildReplies(iphone, $"{place} ({PhoneTypes.Iphone})"));
    }

    /// <summary>The keys given in one reply object, as raw JSON values (null means "given as JSON null").</summary>
    private static Dictionary<string, JsonElement> ReadReplyObject(JsonElement element, string place)
    {
        RequireKind(element, JsonValueKind.Object, place);
        var result = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            var key = property.Name;
            var value = property.Value;
            var where = $"{place}.{key}";
            if (IntReplyKeys.Contains(key))
            {
                // The kind is tested first because TryGetInt32 throws on anything but a number;
                // for a fraction such as 1.5 or a value beyond 32 bits it returns false.
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number))
                {
                    throw new ConfigFileException($"{where} must be an integer");
                }

                var (min, max) = IntReplyRanges[key];
                // Both ends are allowed: "TuiRate" may be 0 or 10, while 11 is refused.
                if (number < min || number > max)
                {
                    throw new ConfigFileException($"{where} must be an integer from {min} to {max}");
                }
            }
            else if (TextReplyKeys.Contains(key))
            {
                if (value.ValueKind != JsonValueKind.String)
                {
                    throw new ConfigFileException($"{where} must be a string");
                }
            }
            else if (key == NullableTextReplyKey)
            {
                if (value.ValueKind != JsonValueKind.String && value.ValueKind != JsonValueKind.Null)
                {
                    throw new ConfigFileException($"{where} must be a string or null");
                }
            }
            else
            {
                throw new ConfigFileException($"{where} is not a key of the configuration reply");
            }

            if (value.ValueKind == JsonValueKind.String)
            {
                // Icon names come through here too, but only for the surrogate check; their other
                // rules wait for IconName, after merging.
                CheckText(value, where, IdReplyKeys.Contains(key));
            }

            // Clone frees the value from the document's lifetime. If a key is repeated within one
            // object, the last value wins, though each one is checked.
            result[key] = value.Clone();
        }

        return result;
    }

    /// <summary>
    /// JSON lets a string escape half a surrogate pair, which is no text: refused here with its
    /// place rather than failing later. An id must be short and hold no control or formatting
    /// characters, which would show it as something it is not.
    /// </summary>
    private static void CheckText(JsonElement value, string where, bool isId)
    {
        string text;
        try
        {
            // GetString decodes the escapes and throws InvalidOperationException for a lone
            // surrogate, which is turned into an error that names the key.
            text = value.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw new ConfigFileException($"{where} holds half a surrogate pair, which is not text");
        }

        if (!isId)
        {
            return;
        }

        // Length counts UTF-16 units, so a character stored as a surrogate pair counts as two. 255
        // units pass and 256 fail.
        if (text.Length > MaxIdLength)
        {
            throw new ConfigFileException($"{where} is longer than {MaxIdLength} characters");
        }

        for (var i = 0; i < text.Length; i++)
        {
            // Steps over both halves of a complete pair; otherwise the surrogate test below would
            // refuse the second half of a valid character.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }

            // A tab is refused as U+0009 and a zero-width joiner as U+200D; ordinary spaces,
            // letters and punctuation pass.
            var category = char.GetUnicodeCategory(text[i]);
            if (char.IsSurrogate(text[i]) || category is System.Globalization.UnicodeCategory.Control or System.Globalization.UnicodeCategory.Format
                or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator)
            {
                throw new ConfigFileException($"{where} holds a control or formatting character (U+{(int)text[i]:X4})");
            }
        }
    }

    /// <summary>
    /// Override values win and keys found on one side only are kept. With a common TuiRate of 3 and
    /// an Android one of 7, Android gets 7 and iPhone keeps 3. An override of JSON null also
    /// counts, so it can clear a common "IAd_Unit".
    /// </summary>
    private static Dictionary<string, JsonElement> Merge(Dictionary<string, JsonElement> common, Dictionary<string, JsonElement> overrides)
    {
        var merged = new Dictionary<string, JsonElement>(common, StringComparer.Ordinal);
        foreach (var (key, value) in overrides)
        {
            merged[key] = value;
        }

        return merged;
    }

    /// <summary>
    /// Presence is checked after merging, so a required key may stand in the common reply or in the
    /// phone type's own object, as long as each phone type ends up with it.
    /// </summary>
    private static PhoneTypeReplies BuildReplies(Dictionary<string, JsonElement> keys, string place)
    {
        foreach (var required in RequiredReplyKeys)
        {
            if (!keys.ContainsKey(required))
            {
                throw new ConfigFileException($"{place}: reply key \"{required}\" is missing");
            }
        }

        // The getters cannot meet a wrong type, since ReadReplyObject has checked each value. The
        // fallbacks 0 and "" serve only the keys missing from RequiredReplyKeys, here
        // "CongfigVersion" and "iosid".
        int Int(string key) => keys.TryGetValue(key, out var v) ? v.GetInt32() : 0;
        string Text(string key) => keys.TryGetValue(key, out var v) ? v.GetString()! : "";

        var values = new ReplyValues
        {
            CongfigVersion = Int("CongfigVersion"),
            IosId = Text("iosid"),
            UpdateVer = Int("updateVer"),
            SubmitCha = Int("Submit_Cha"),
            InAdShow = Int("InAdShow"),
            TuiRate = Int("TuiRate"),
            TuiIcon = IconName(Text("TuiIcon"), place + ": TuiIcon"),
            TuiAppId = Text("TuiAppId"),
            IAdShow = Int("IAd_Show"),
            IAdUnit = keys.TryGetValue(NullableTextReplyKey, out var unit) && unit.ValueKind == JsonValueKind.String ? unit.GetString() : null,
            FlowTuiIcon = IconName(Text("FlowTuiIcon"), place + ": FlowTuiIcon"),
            FlowTuiAppleId = Text("FlowTuiAppleId"),
        };

        // The reply bodies are made while parsing and kept beside the values, so they match those
        // values only as long as nobody changes one without the other. The upload reply depends on
        // "iosid" alone.
        return new PhoneTypeReplies(values, ReplyJson.Configuration(values), ReplyJson.Upload(values.IosId));
    }

    /// <summary>
    /// The game turns an icon name into both a URL and the name of a file in its own cache
    /// folder, so a name with a slash or a leading dot would make it write outside that folder.
    /// </summary>
    private static string IconName(string name, string place)
    {
        // An empty name is allowed and means no icon to look for: PublicFiles.MissingIcons skips
        // it as well. Returning here also keeps name[0] below from reading past the end.
        if (name.Length == 0)
        {
            return name;
        }

        // "quillex_tui_01" passes; "a/b", ".icon" and a name with a space or an accented letter
        // fail.
        if (name.Length > MaxIconNameLength || name[0] == '.' || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'))
        {
            throw new ConfigFileException($"{place}: \"{name}\" must be a plain file name (letters, digits, '_', '-', '.'; no leading '.'; at most {MaxIconNameLength} characters), given without \".png\"");
        }

        return name;
    }

    private static void RequireKind(JsonElement element, JsonValueKind kind, string place)
    {
        if (element.ValueKind != kind)
        {
            throw new ConfigFileException($"{place} must be a JSON {kind.ToString().ToLowerInvariant()}");
        }
    }

    /// <summary>
    /// The comparison is exact, case included, so "AppId" is refused where "appId" is known. A new
    /// setting must be added to its caller's list as well as read, or files using it will be
    /// rejected.
    /// </summary>
    private static void RejectUnknownKeys(JsonElement element, string place, params string[] known)
    {
        foreach (var property in element.EnumerateObject())
        {
            if (!known.Contains(property.Name))
            {
                throw new ConfigFileException($"{place}: unknown key \"{property.Name}\" (known: {string.Join(", ", known)})");
            }
        }
    }

    /// <summary>
    /// Null means only that the key is absent, which lets callers write ?? for a default or an
    /// error. A key that is present but unusable, JSON null included, throws.
    /// </summary>
    private static int? OptionalInt(JsonElement element, string key, string place, int min, int max)
    {
        if (!element.TryGetProperty(key, out var value))
        {
            return null;
        }

        // The order of the tests matters: TryGetInt32 may run only on a number, and the range
        // tests need the value it yields. Both bounds are included, and 2147483648 fails because
        // it does not fit an int.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number) || number < min || number > max)
        {
            throw new ConfigFileException($"{place}.{key} must be an integer from {min} to {max}");
        }

        return number;
    }

    private static bool? OptionalBool(JsonElement element, string key, string place)
    {
        if (!element.TryGetProperty(key, out var value))
        {
            return null;
        }

        // Only the JSON literals count; the string "true" and the number 1 are refused.
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new ConfigFileException($"{place}.{key} must be true or false"),
        };
    }

    private static string? OptionalText(JsonElement element, string key, string place)
    {
        if (!element.TryGetProperty(key, out var value))
        {
            return null;
        }

        // An empty string is refused rather than treated as absent, so it cannot quietly select
        // the default. The kind is tested first because GetString throws on numbers, objects and
        // the like.
        if (value.ValueKind != JsonValueKind.String || value.GetString()!.Length == 0)
        {
            throw new ConfigFileException($"{place}.{key} must be a non-empty string");
        }

        return value.GetString();
    }

    private static string[] TextArray(JsonElement element, string place)
    {
        RequireKind(element, JsonValueKind.Array, place);
        // ToArray makes a wrong element throw here, inside the parse. An empty array is valid, and
        // a null element is refused like any other non-string.
        return element.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.String
            ? e.GetString()!
            : throw new ConfigFileException($"{place} must hold strings only")).ToArray();
    }
}
