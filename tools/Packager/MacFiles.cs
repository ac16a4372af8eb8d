/*
 * Derives a macOS bundle's Info.plist and folder name from the brand. Packages.MacOs writes the
 * plist into Contents; BundleName turns a name such as A/B:C into A-B-C.app.
 */
using System.Security;
using Engine.Desktop;

namespace Packager;

/// <summary>The Info.plist of the macOS application bundle.</summary>
public static class MacFiles
{
    /// <summary>
    /// The executable and icon keys must match real files: the slug is the name Packages.MacOs
    /// gives the program in Contents/MacOS, and iconFile the name it writes in Contents/Resources.
    /// Renaming either there without the plist breaks the bundle.
    /// </summary>
    public static string InfoPlist(AppBrand brand, string iconFile)
    {
        // Brand values are free text inside XML: a bare & or < in a name would make the plist
        // malformed, so & is written as &amp;.
        static string X(string value) => SecurityElement.Escape(value);
        return $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
            <plist version="1.0">
            <dict>
              <key>CFBundleName</key><string>{X(brand.Name)}</string>
              <key>CFBundleDisplayName</key><string>{X(brand.Name)}</string>
              <key>CFBundleIdentifier</key><string>{X(brand.Id)}</string>
              <key>CFBundleExecutable</key><string>{X(brand.Slug)}</string>
              <key>CFBundleIconFile</key><string>{X(iconFile)}</string>
              <key>CFBundlePackageType</key><string>APPL</string>
              <key>CFBundleShortVersionString</key><string>{X(brand.Version)}</string>
              <key>CFBundleVersion</key><string>{X(brand.Version)}</string>
              <key>CFBundleInfoDictionaryVersion</key><string>6.0</string>
              <key>LSMinimumSystemVersion</key><string>12.0</string>
              <key>LSApplicationCategoryType</key><string>public.app-category.arcade-games</string>
              <key>NSHighResolutionCapable</key><true/>
            </dict>
            </plist>

            """;
    }

    /// <summary>The name of the application bundle's folder: the brand's name, with what a macOS file name cannot hold replaced.</summary>
    public static string BundleName(AppBrand brand) => brand.Name.Replace('/', '-').Replace(':', '-') + ".app";
}
