using System.Numerics;

namespace Wispwatch.Platform.Desktop;

/// <summary>A touch, typed text or key queued by a scenario, delivered to the game as if the user had made it.</summary>
/// <param name="Kind">What happens.</param>
/// <param name="Position">Phone-screen pixel, origin bottom left (touches only).</param>
/// <param name="Text">Typed text, or the key's name.</param>
internal readonly record struct ScriptedInput(ScriptedInputKind Kind, Vector2 Position, string Text = "");
