using Engine.Core;
using Engine.Logging;
using Tallowick;
using Tallowick.Assets;

/// <summary>Finds the game's authored assets by name; a missing one is a content error, logged once per lookup.</summary>
public static class GameContent
{
    public static T? Find<T>(string name) where T : class
    {
        var all = AssetManager.LoadAll<T>();
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is DataAsset asset && asset.Name == name || all[i] is Key key && key.AssetName == name)
            {
                return all[i];
            }
        }

        Log.Error($"The game's content has no {typeof(T).Name} named '{name}'.");
        return null;
    }
}
