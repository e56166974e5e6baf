namespace Lapyard.Platform.Rendering;

/// <summary>Named drawing layers, drawn in list order (later layers on top).</summary>
public sealed class SortingLayers
{
    readonly List<string> names = ["Background", "Default", "Foreground", "Drag", "UI"];

    public IReadOnlyList<string> Names => names;

    /// <summary>The drawing rank of a layer; unknown names rank with "Default".</summary>
    public int IndexOf(string name)
    {
        int i = names.IndexOf(name);
        return i >= 0 ? i : names.IndexOf("Default");
    }

    public void Insert(int index, string name)
    {
        if (!names.Contains(name)) names.Insert(index, name);
    }
}
