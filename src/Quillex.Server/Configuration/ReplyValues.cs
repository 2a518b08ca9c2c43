namespace Quillex.Server.Configuration;

/// <summary>
/// The values of one configuration reply, after the phone type's overrides were laid over the
/// app's common values. Property names follow .NET style; the wire keys are written by
/// <see cref="Protocol.ReplyJson"/>.
/// </summary>
internal sealed record ReplyValues
{
    public int CongfigVersion { get; init; }
    public string IosId { get; init; } = "";
    public int UpdateVer { get; init; }
    public int SubmitCha { get; init; }
    public int InAdShow { get; init; }
    public int TuiRate { get; init; }
    public string TuiIcon { get; init; } = "";
    public string TuiAppId { get; init; } = "";
    public int IAdShow { get; init; }
    public string? IAdUnit { get; init; }
    public string FlowTuiIcon { get; init; } = "";
    public string FlowTuiAppleId { get; init; } = "";
}
