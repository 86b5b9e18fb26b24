namespace Tallowick;

/// <summary>An asset of downloaded content that overrides the built-in asset it stands for.</summary>
public interface IPatchable
{
    bool ApplyPatch();
}
