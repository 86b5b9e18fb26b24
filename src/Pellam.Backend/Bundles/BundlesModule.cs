/*
 * Serves bundle files, each platform's version list and images over two GET routes. Both routes
 * check the requested name first, then ask BundleLibrary for the list or for a file path, and
 * files go out through Serve. Refusals are thrown as ApiException, so the handlers return only
 * successful results.
 */
using Pellam.Backend.Hosting;
using Pellam.Backend.Protocol;
using Pellam.Backend.Storage;
using Tallowick.Backend.Content;
using Tallowick.Backend.Data;

namespace Pellam.Backend.Bundles;

/// <summary>
/// <c>GET /bundles/{platform}/AssetList.json</c>, <c>GET /bundles/{platform}/{path}</c> and
/// <c>GET /images/{name}</c>: downloadable content, open to anyone like the game's own files.
/// </summary>
public sealed class BundlesModule : IBackendModule
{
    public string Name => "bundles";

    public IReadOnlyList<Migration> Migrations => [];

    public void AddServices(IServiceCollection services) => services.AddSingleton<BundleLibrary>();

    public void MapEndpoints(IEndpointRouteBuilder endpoints)
    {
        endpoints.MapGet("/bundles/{platform}/{**path}", async (HttpContext context, BundleLibrary library, string platform, string path) =>
        {
            // Checked before the library is asked, because BundleFile returns null for a refused
            // name and Serve would then answer not found instead of invalid.
            if (!BundlePaths.IsValid(platform) || !BundlePaths.IsValid(path))
            {
                throw ApiException.Invalid("That is not a valid bundle name.");
            }

            // The list is rebuilt by ListAsync with its digests, so it must branch off before the
            // plain file path below.
            if (path == AssetList.FILE_NAME)
            {
                var list = await library.ListAsync(platform, context.RequestAborted)
                    ?? throw new ApiException(FunctionErrorCode.NotFound, "No bundles are offered for " + platform + ".");
                return Results.Text(list.ToJson(), "application/json; charset=utf-8");
            }

            return Serve(library.BundleFile(platform, path), "application/zip");
        });

        endpoints.MapGet("/images/{**name}", (BundleLibrary library, string name) =>
        {
            if (!BundlePaths.IsValid(name))
            {
                throw ApiException.Invalid("That is not a valid image name.");
            }

            // The extension is lowered first, so "Cup.PNG" is sent as image/png; an extension not
            // listed goes out as plain bytes.
            var type = Path.GetExtension(name).ToLowerInvariant() switch
            {
                ".png" => "image/png",
                ".jpg" or ".jpeg" => "image/jpeg",
                _ => "application/octet-stream",
            };
            return Serve(library.ImageFile(name), type);
        });
    }

    private static IResult Serve(string? file, string contentType)
    {
        if (file is null || !File.Exists(file))
        {
            throw new ApiException(FunctionErrorCode.NotFound, "There is nothing at this address.");
        }

        // With ranges off, a request for part of a file gets the whole file.
        return Results.File(file, contentType, enableRangeProcessing: false);
    }
}
