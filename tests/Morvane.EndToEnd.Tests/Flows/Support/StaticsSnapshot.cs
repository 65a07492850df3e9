using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using System.Text;
using Morvane.Game;

namespace Morvane.EndToEnd.Tests.Flows.Support;

/// <summary>
/// Every static field of the game assembly written out as text, values followed into their fields, so two runs can
/// be compared line by line. A fresh start is the game assembly loaded once more, on its own, where nothing ran yet.
/// </summary>
internal static class StaticsSnapshot
{
    private const int DEPTH = 4;
    private const int MAX_ITEMS = 200;

    /// <summary>The game assembly (and the engine under it) loaded anew: its statics are those a run starts with.</summary>
    public static Assembly FreshGameAssembly()
    {
        var context = new FreshContext(Path.GetDirectoryName(typeof(GameState).Assembly.Location)!);
        return context.LoadFromAssemblyPath(typeof(GameState).Assembly.Location);
    }

    public static SortedDictionary<string, string> Take(Assembly _game)
    {
        var lines = new SortedDictionary<string, string>(StringComparer.Ordinal);
        // Statics of a generic base are kept per closed type (each offer has its own): take those through the types
        // that close them.
        var types = _game.GetTypes().Where(t => !t.IsGenericTypeDefinition && !IsCompilerMade(t)).ToList();
        foreach (var t in types.ToArray())
            for (var b = t.BaseType; b != null; b = b.BaseType)
                if (b.IsConstructedGenericType && b.Assembly == _game && !types.Contains(b)) types.Add(b);
        foreach (var type in types)
        {
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || IsCompilerMade(f)) continue;
                string value;
                try { value = Describe(f.GetValue(null), 0, new HashSet<object>(ReferenceEqualityComparer.Instance)); }
                catch (TargetInvocationException e) { value = "type initializer failed: " + e.InnerException?.GetType().Name; }
                lines[$"{Name(type)}.{f.Name}"] = value;
            }
        }
        return lines;
    }

    // A closed generic by its arguments' names, the same in both loads.
    private static string Name(Type _t) =>
        _t.IsConstructedGenericType ? $"{_t.Namespace}.{_t.Name}[{string.Join(",", _t.GetGenericArguments().Select(Name))}]" : _t.FullName!;

    private static bool IsCompilerMade(MemberInfo _m) =>
        _m.IsDefined(typeof(CompilerGeneratedAttribute)) && !_m.Name.Contains("BackingField", StringComparison.Ordinal)
        || _m.Name.StartsWith("<>", StringComparison.Ordinal);

    private static string Describe(object? _v, int _depth, HashSet<object> _seen)
    {
        switch (_v)
        {
            case null: return "null";
            case string s: return "\"" + s + "\"";
            case float x: return x.ToString("R", CultureInfo.InvariantCulture);
            case double x: return x.ToString("R", CultureInfo.InvariantCulture);
            case IFormattable when _v.GetType().IsPrimitive || _v.GetType().IsEnum || _v is decimal or DateTime or DateTimeOffset or TimeSpan or Guid:
                return ((IFormattable)_v).ToString(null, CultureInfo.InvariantCulture);
            case bool b: return b ? "true" : "false";
            case char c: return "'" + c + "'";
            case Delegate d: return $"{d.GetInvocationList().Length} handler(s)";
            case Type t: return "type " + t.FullName;
        }
        var type = _v.GetType();
        if (!type.IsValueType && !_seen.Add(_v)) return "(seen) " + type.Name;
        if (_depth >= DEPTH) return type.Name + " …";
        // Engine objects are the scene's, not the run's: a static holding one after a reset keeps a dead scene.
        if (type.Namespace?.StartsWith("Morvane.Engine", StringComparison.Ordinal) == true && !type.IsValueType)
            return type.Name;
        var sb = new StringBuilder(type.Name);
        if (_v is IEnumerable items)
        {
            sb.Append(" [");
            int n = 0;
            foreach (var item in items)
            {
                if (n++ == MAX_ITEMS) { sb.Append(" …"); break; }
                sb.Append(n > 1 ? ", " : "").Append(Describe(item, _depth + 1, _seen));
            }
            return sb.Append(']').ToString();
        }
        if (type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true) return sb.ToString();
        sb.Append(" {");
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            sb.Append(' ').Append(f.Name).Append('=').Append(Describe(f.GetValue(_v), _depth + 1, _seen)).Append(';');
        return sb.Append(" }").ToString();
    }

    /// <summary>Loads our own assemblies afresh from the test's folder; everything else is shared.</summary>
    private sealed class FreshContext(string _folder) : AssemblyLoadContext("fresh start", isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName _name)
        {
            if (_name.Name is null || !_name.Name.StartsWith("Morvane.", StringComparison.Ordinal)) return null;
            var path = Path.Combine(_folder, _name.Name + ".dll");
            return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }
}
