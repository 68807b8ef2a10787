using System.Collections;
using Polyfit.Engine.Core;

namespace Polyfit.Framework.Core;

/// <summary>Runs a frame routine on a throw-away scene object, for code that is not a component.</summary>
public sealed class RoutineStarter : Component
{
    public static Routine Start(IEnumerator routine)
    {
        var starter = new SceneObject("routine").AddComponent<RoutineStarter>();
        return starter.StartRoutine(starter.RunThenDestroy(routine));
    }

    private IEnumerator RunThenDestroy(IEnumerator routine)
    {
        yield return routine;
        SceneObject.Destroy();
    }
}
