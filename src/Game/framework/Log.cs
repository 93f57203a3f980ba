using System.Globalization;
using DuskHouse.Engine;

namespace Game;

/// <summary>A thin facade over the engine log.</summary>
public static class Log
{
    public static void Info(object? message, object? context = null) => EngineLog.Info(message, context);

    public static void Error(object? message, object? context = null) => EngineLog.Error(message, context);

    public static void InfoFormat(string format, params object?[] args) => EngineLog.Info(Format(format, args));

    public static void ErrorFormat(string format, params object?[] args) => EngineLog.Error(Format(format, args));

    // a bad format must not take the game down with it: log what we can
    static string Format(string format, object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format + " [" + string.Join(", ", args) + "]";
        }
    }
}
