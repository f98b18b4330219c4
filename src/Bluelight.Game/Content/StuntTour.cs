using System.Numerics;
using Bluelight.Game.Content.Cars;
using Bluelight.Game.Content.Stunts;
using Bluelight.Game.State;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Vehicle;

namespace Bluelight.Game.Content;

/// <summary>
/// A development scene: the stunt course stored as "StuntLevelSelected" with the first garage car
/// driving it by itself, round and round, for looking at a course and measuring how it draws and
/// how it simulates.
/// </summary>
public static class StuntTour
{
    public const string Name = "StuntTour";

    /// <summary>Where the courses float: high above open country, well away from the city.</summary>
    public static readonly Vector3 CourseOrigin = new(0f, 140f, 2600f);

    public static void Build(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        int index = Math.Clamp(PlayChoice.For(engine).StuntLevel, 0, CoursePlans.Count - 1);
        VehicleSettings.For(engine).Preset = HandlingPreset.Fun;
        CourseLayout layout = StuntCourses.Layout(index);
        engine.Instantiate(StuntCourses.Templates[index], CourseOrigin, Quaternion.Identity);
        SceneObject car = engine.Instantiate(CarTemplates.Players[0], CourseOrigin + layout.StartPosition, layout.StartRotation);
        CarController controller = car.GetComponent<CarController>()!;
        engine.CreateObject("Course Driver").AddComponent(new CourseDriver { Car = controller, Line = CourseDriver.ToWorld(layout.Line, CourseOrigin), Loop = true, LapStart = CourseOrigin + layout.StartPosition, FinishIndex = CourseDriver.NearestPoint(layout.Line, layout.FinishPosition) });

        SceneObject cam = engine.CreateObject("Drive Camera");
        cam.AddComponent(new Camera { FieldOfView = 60f, Far = 1200f });
        cam.AddComponent(new ChaseCamera { Target = controller });
    }
}
