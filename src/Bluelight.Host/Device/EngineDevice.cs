using Bluelight.Host.Core;

namespace Bluelight.Host.Device;

/// <summary>The device's services as a member of the engine.</summary>
public static class EngineDevice
{
    extension(Engine engine)
    {
        /// <summary>The device's services: quality level, network reachability, vibration, opening pages, quitting.</summary>
        public DeviceServices Device => engine.Service<DeviceServices>();

        /// <summary>Set by <see cref="DeviceServices.Quit"/> and read by the front end.</summary>
        public bool QuitRequested => engine.Device.QuitRequested;
    }
}
