using System.Numerics;
using System.Reflection;
using Glimmerpop.Platform;

namespace Glimmerpop.Bench.Cases;

/// <summary>
/// Starts `transform.DOLocalMove(to, seconds).SetLoops(-1, LoopType.Yoyo)` when the motion API
/// is part of the build. Looked up by reflection, once per object while the scene is set up
/// (never inside a measured frame), so the benchmark builds and runs on engines without tweens.
/// </summary>
public sealed class LoopingTweens
{
    readonly MethodInfo _localMove;
    readonly MethodInfo _setLoops;
    readonly object _yoyo;

    LoopingTweens(MethodInfo localMove, MethodInfo setLoops, object yoyo)
    {
        _localMove = localMove;
        _setLoops = setLoops;
        _yoyo = yoyo;
    }

    /// <summary>The tween calls of this build, or null when it has no motion API.</summary>
    public static LoopingTweens? Find()
    {
        var assembly = typeof(Engine).Assembly;
        var extensions = assembly.GetType("Glimmerpop.Platform.Motion.TweenExtensions");
        var tween = assembly.GetType("Glimmerpop.Platform.Motion.Tween");
        var loopType = assembly.GetType("Glimmerpop.Platform.Motion.LoopType");
        var localMove = extensions?.GetMethod("DOLocalMove", [typeof(Transform), typeof(Vector2), typeof(float)]);
        if (tween is null || loopType is null || localMove is null) return null;

        var setLoops = FindSetLoops(assembly, tween, loopType);
        return setLoops is null ? null : new LoopingTweens(localMove, setLoops, Enum.Parse(loopType, "Yoyo"));
    }

    public void StartYoyo(Transform transform, Vector2 to, float seconds)
    {
        var tween = _localMove.Invoke(null, [transform, to, seconds]);
        if (_setLoops.IsStatic) _setLoops.Invoke(null, [tween, -1, _yoyo]);
        else _setLoops.Invoke(tween, [-1, _yoyo]);
    }

    // SetLoops is either a method of Tween or a (generic) extension method on it.
    static MethodInfo? FindSetLoops(Assembly assembly, Type tween, Type loopType)
    {
        var own = tween.GetMethod("SetLoops", [typeof(int), loopType]);
        if (own is not null) return own;
        foreach (var type in assembly.GetExportedTypes().Where(t => t.IsAbstract && t.IsSealed))
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Static).Where(m => m.Name == "SetLoops"))
        {
            var method = m.IsGenericMethodDefinition ? m.MakeGenericMethod(tween) : m;
            var p = method.GetParameters();
            if (p.Length == 3 && p[0].ParameterType.IsAssignableFrom(tween) && p[1].ParameterType == typeof(int) && p[2].ParameterType == loopType)
                return method;
        }
        return null;
    }
}
