using Raylib_cs;
using WordParty.Platform.Host;

namespace WordParty.Desktop.Input;

/// <summary>Turns one frame of raylib's input state into the game's events, in canvas units.</summary>
internal sealed class InputCollector
{
    private readonly List<InputEvent> _events = new();
    private readonly HashSet<KeyboardKey> _queued = new();
    private Vec2? _lastPointer;

    public IReadOnlyList<InputEvent> Collect(Letterbox box)
    {
        _events.Clear();
        if (box.IsEmpty) return _events;

        var mouse = Raylib.GetMousePosition();
        var pos = box.ToCanvas(mouse.X, mouse.Y);
        // A move first, so a press lands where the pointer is now and hover follows the mouse.
        if (_lastPointer != pos)
        {
            _events.Add(new PointerMove(pos));
            _lastPointer = pos;
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) _events.Add(new PointerDown(pos));
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) _events.Add(new PointerUp(pos));
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) _events.Add(new Wheel(pos, wheel));

        // raylib queues up to 16 characters a frame; take them all, whatever the script.
        for (var cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
            if (cp > 0 && cp <= 0x10FFFF && !(cp is >= 0xD800 and <= 0xDFFF) && !ClipboardText.IsDropped(cp))
                _events.Add(new TextTyped(cp));

        // A key pressed and let go within one long frame (a scene's first frame, a stalled window) is no longer down when
        // raylib compares the key's states; its queue of presses still holds it.
        _queued.Clear();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) _queued.Add((KeyboardKey)key);

        if (Pressed(KeyboardKey.Escape)) _events.Add(new KeyPressed(GameKey.Back));
        Repeating(KeyboardKey.Backspace, GameKey.Backspace);
        Repeating(KeyboardKey.Delete, GameKey.Delete);
        Repeating(KeyboardKey.Left, GameKey.Left);
        Repeating(KeyboardKey.Right, GameKey.Right);
        if (Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.KpEnter)) _events.Add(new KeyPressed(GameKey.Enter));
        if (Pressed(KeyboardKey.Home)) _events.Add(new KeyPressed(GameKey.Home));
        if (Pressed(KeyboardKey.End)) _events.Add(new KeyPressed(GameKey.End));
        // The turn's shortcuts; a focused field takes the same keys as typing instead.
        if (Pressed(KeyboardKey.Space)) _events.Add(new KeyPressed(GameKey.Space));
        if (Pressed(KeyboardKey.F)) _events.Add(new KeyPressed(GameKey.F));
        if (Pressed(KeyboardKey.C)) _events.Add(new KeyPressed(GameKey.C));
        if (Pressed(KeyboardKey.P)) _events.Add(new KeyPressed(GameKey.P));

        var command = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
            || (OperatingSystem.IsMacOS() && (Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper)));
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if ((command && Raylib.IsKeyPressed(KeyboardKey.V)) || (shift && Raylib.IsKeyPressed(KeyboardKey.Insert)))
        {
            var text = ClipboardText.Clean(ReadClipboard());
            if (text is not null) _events.Add(new TextPasted(text));
        }
        return _events;
    }

    /// <summary>raylib hands back a null pointer when the clipboard is empty or holds no text (always so under Xvfb).</summary>
    private static unsafe string? ReadClipboard()
    {
        var p = Raylib.GetClipboardText();
        return p == null ? null : System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)p);
    }

    private void Repeating(KeyboardKey key, GameKey gameKey)
    {
        if (Pressed(key) || Raylib.IsKeyPressedRepeat(key)) _events.Add(new KeyPressed(gameKey));
    }

    private bool Pressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || _queued.Contains(key);
}
