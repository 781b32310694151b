using System.Collections.Concurrent;
using Icewake.Platform.Content;
using Icewake.Platform.Scenes;

namespace Icewake.Platform.Physics;

/// <summary>
/// A physics layer named in a data asset or a behaviour's field (<c>layer: Rock</c>), checked against the
/// content folder's layer file when the file is read, so a misspelt name is a content error with its line.
/// </summary>
public sealed class PhysicsLayer
{
    public PhysicsLayer(string name, int number)
    {
        Name = name;
        Number = number;
    }

    public string Name { get; }

    public int Number { get; }

    public override string ToString() => $"{Name} ({Number})";

    /// <summary>Lets content files set <see cref="PhysicsLayer"/> fields by name, from the folder's layer file.</summary>
    public static ContentTypes RegisterLoader(ContentTypes types)
    {
        var files = new ConcurrentDictionary<string, PhysicsLayers?>(StringComparer.Ordinal);
        return types.RegisterAssetLoader(request =>
        {
            string file = Path.Combine(request.ContentRoot, ContentLibrary.PhysicsLayersFile);
            PhysicsLayers? layers;
            try
            {
                layers = files.GetOrAdd(request.ContentRoot, _ => File.Exists(file) ? PhysicsLayers.Load(file) : null);
            }
            catch (ContentException e)
            {
                throw request.Problem($"the layer '{request.Reference}' cannot be looked up: {e.Message}");
            }
            if (layers is null) throw request.Problem($"'{request.Reference}' names a physics layer, but the content folder has no {ContentLibrary.PhysicsLayersFile}");
            int number = layers.LayerOf(request.Reference);
            if (number < 0) throw request.Problem($"'{request.Reference}' is not a physics layer of {ContentLibrary.PhysicsLayersFile} (the layers are {layers.Known()})");
            return new PhysicsLayer(request.Reference, number);
        });
    }
}
