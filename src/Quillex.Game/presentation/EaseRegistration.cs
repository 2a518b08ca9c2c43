using System.Runtime.CompilerServices;

namespace Quillex.Game.Presentation;

/// <summary>
/// Registers the easing curves as soon as the game's code is loaded, so that a tween named
/// "easeOutBack" never falls back to the default curve because nobody had called
/// <see cref="BaseEase.RegisterAll"/> yet.
/// </summary>
internal static class EaseRegistration
{
    // The game is the application here; the library warning does not apply.
#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void Register() => BaseEase.RegisterAll();
#pragma warning restore CA2255
}
