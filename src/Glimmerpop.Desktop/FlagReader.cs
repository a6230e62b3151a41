namespace Glimmerpop.Desktop;

/// <summary>
/// Walks a command line of "--name value" and "--name=value" flags one flag at a time. Programs
/// built on the desktop host (the showcase tool) read their own flags through the same walk, so a
/// value is taken, and a mistake is worded, the same way everywhere.
/// </summary>
public sealed class FlagReader(IReadOnlyList<string> args)
{
    int _next;
    string? _inlineValue;

    /// <summary>The flag being read, without any "=value" part.</summary>
    public string Name { get; private set; } = "";
    /// <summary>The flag as it was typed.</summary>
    public string Arg { get; private set; } = "";
    /// <summary>What was wrong with the flag just read; empty while all is well.</summary>
    public string Error { get; set; } = "";

    /// <summary>Moves to the next flag; false at the end of the line.</summary>
    public bool Next()
    {
        if (_next >= args.Count) return false;
        Arg = args[_next++];
        Name = Arg;
        _inlineValue = null;
        int equals = Arg.IndexOf('=');
        if (Arg.StartsWith("--", StringComparison.Ordinal) && equals > 0)
        {
            Name = Arg[..equals];
            _inlineValue = Arg[(equals + 1)..];
        }
        return true;
    }

    /// <summary>The flag's value, after "=" or as the next word that is not itself a flag; null (and <see cref="Error"/>) when there is none.</summary>
    public string? TakeValue()
    {
        if (_inlineValue is not null) return _inlineValue;
        if (_next < args.Count && !args[_next].StartsWith("--", StringComparison.Ordinal)) return args[_next++];
        Error = $"{Name} needs a value";
        return null;
    }

    /// <summary>A whole number of at least 1.</summary>
    public int? TakeCount()
    {
        var value = TakeValue();
        if (value is null) return null;
        if (!int.TryParse(value, out int count) || count < 1)
        {
            Error = $"{Name} needs a whole number of at least 1, not '{value}'";
            return null;
        }
        return count;
    }

    /// <summary>Any whole number.</summary>
    public int? TakeWholeNumber()
    {
        var value = TakeValue();
        if (value is null) return null;
        if (!int.TryParse(value, out int number))
        {
            Error = $"{Name} needs a whole number, not '{value}'";
            return null;
        }
        return number;
    }

    /// <summary>A value that is not blank: a path; <paramref name="what"/> names it in the mistake.</summary>
    public string? TakePath(string what)
    {
        var value = TakeValue();
        if (!string.IsNullOrWhiteSpace(value)) return value;
        if (Error.Length == 0) Error = $"{Name} needs {what}";
        return null;
    }

    /// <summary>One of <paramref name="choices"/>.</summary>
    public string? TakeChoice(IReadOnlyCollection<string> choices)
    {
        var value = TakeValue();
        if (value is not null && choices.Contains(value)) return value;
        if (Error.Length == 0) Error = $"{Name} needs one of {string.Join(", ", choices)}, not '{value}'";
        return null;
    }
}
