using Bluelight.Host.Core;

namespace Bluelight.Host.Input;

/// <summary>This frame's input as a member of the engine.</summary>
public static class EngineInput
{
    extension(Engine engine)
    {
        /// <summary>This frame's keys, pointer and gamepad, as read at the start of the frame.</summary>
        public InputState Input => engine.Service<InputReader>().State;

        /// <summary>Where input comes from each frame (the window, a script, or nothing).</summary>
        public IInputSource? InputSource
        {
            get => engine.Service<InputReader>().Source;
            set => engine.Service<InputReader>().Source = value;
        }
    }

    /// <summary>Plugs input in. Add it before anything that handles input, such as the widgets.</summary>
    public static InputState AddInput(Engine engine, IInputSource? source = null)
    {
        var reader = new InputReader { Source = source };
        engine.AddService(reader);
        return reader.State;
    }

    private sealed class InputReader : IFrameService
    {
        public InputState State { get; } = new();

        public IInputSource? Source { get; set; }

        public void HandleInput() => State.BeginFrame(Source);
    }
}
