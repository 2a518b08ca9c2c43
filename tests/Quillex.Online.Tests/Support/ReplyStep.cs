using System.Text.Json.Nodes;

namespace Quillex.Online.Tests.Support;

/// <summary>What happened to one reply field's key when the exchange ran.</summary>
internal enum StepOutcome
{
    Applied,
    NotApplied,
    /// <summary>The field and its word are absent: keys that look for their word first skip themselves.</summary>
    Absent,
}

internal enum FieldKind { Int, Text, TextOrNull }

/// <summary>
/// One field of a good reply, in the order the exchange reads it, with its good value and how to
/// check the saved data after the run: applied, not applied (the run stopped at or before it),
/// or absent (a field found by its word first, left out of the reply).
/// </summary>
internal sealed record ReplyStep(string Field, FieldKind Kind, JsonNode? Good, bool FoundByWord, Action<OnlineWorld, StepOutcome> Check)
{
    public override string ToString() => Field;
}
