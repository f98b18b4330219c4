using Bluelight.Host.Core;

namespace Bluelight.Host.Ui;

/// <summary>The widgets as a member of the engine.</summary>
public static class EngineUi
{
    extension(Engine engine)
    {
        /// <summary>The widgets: pointer and focus handling, layout, and the canvases to draw.</summary>
        public UiSystem Ui => engine.Service<UiSystem>();
    }

    /// <summary>Plugs the widgets in; they read the input service, so add it after that.</summary>
    public static UiSystem AddUi(Engine engine)
    {
        var ui = new UiSystem(engine);
        engine.AddService(ui);
        return ui;
    }
}
