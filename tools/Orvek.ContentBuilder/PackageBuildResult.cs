/*
 * Carries what a build wrote; SignaturePath is null without a signing key.
 */
using Orvek.Engine.Content;

namespace Orvek.ContentBuilder;

public sealed record PackageBuildResult(PackageManifest Manifest, string ManifestPath, string? SignaturePath, IReadOnlyList<string> BundlePaths);
