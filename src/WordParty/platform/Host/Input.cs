namespace WordParty.Platform.Host;

/// <summary>One thing the player did since the last frame, in the order it happened. Positions are in canvas units.</summary>
public abstract record InputEvent;

public sealed record PointerDown(Vec2 Position) : InputEvent;
public sealed record PointerUp(Vec2 Position) : InputEvent;
public sealed record PointerMove(Vec2 Position) : InputEvent;
/// <summary>Mouse wheel; positive scrolls content up (towards its start).</summary>
public sealed record Wheel(Vec2 Position, float Delta) : InputEvent;
/// <summary>One typed character (a Unicode scalar value; Persian letters and ZWNJ included).</summary>
public sealed record TextTyped(int CodePoint) : InputEvent;
/// <summary>Text pasted from the clipboard, already capped and cleaned of bidirectional controls by the host.</summary>
public sealed record TextPasted(string Text) : InputEvent;
public sealed record KeyPressed(GameKey Key) : InputEvent;

/// <summary>
/// Keys the game reads by their place on the keyboard (a US layout's positions, so F is the same key on a Persian
/// layout, where it types «ب»). Space and the letters also arrive as typed text for a focused field.
/// </summary>
public enum GameKey { Back, Backspace, Enter, Left, Right, Delete, Home, End, Space, F, C, P }
