using System.Reflection;

namespace Lapyard.Desktop;

/// <summary>The version the build stamped into the executable (set once, in Directory.Build.props).</summary>
public static class AppVersion
{
    public static string Current { get; } =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(AppVersion).Assembly.GetName().Version?.ToString(3)
        ?? "0.0.0";

    /// <summary>What --version prints.</summary>
    public static string Line => "Lapyard " + Current;
}
