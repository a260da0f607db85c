using Orvek.Engine.Ui;

namespace Orvek.Engine.Tests.Ui;

public sealed class PackageTests : UiTestBase
{
    private sealed class BagView : UiComponent
    {
        public UiButton? Ok;
        public int Constructed;

        /// <summary>
        /// Ok is looked up after the base call, and a test reads its title, so the children have to
        /// exist by then. An item without a child named ok, such as Inner, leaves Ok null.
        /// Constructed lets a test see that one creation runs this once.
        /// </summary>
        public override void ConstructFromXML(ComponentData xml)
        {
            base.ConstructFromXML(xml);
            Constructed++;
            Ok = GetChild("ok")?.asButton;
        }
    }

    private sealed class CountingLoader : UiContentLoader
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// The url already holds its new value when this runs, so the log names what is being
        /// loaded. The base call stays in because the test reads loadFailed afterwards.
        /// </summary>
        protected override void LoadExternal() { Calls.Add("load " + url); base.LoadExternal(); }
        /// <summary>
        /// Only records the call; the base method is not run, so the texture is left alone.
        /// </summary>
        protected override void FreeExternal(UiTexture texture) => Calls.Add("free");
        /// <summary>
        /// Lets a test deliver the picture at a moment of its choosing, after the url was set, as a
        /// late load would.
        /// </summary>
        public void Succeed(UiTexture t) => onExternalLoadSuccess(t);
    }

    private static UIPackage Load(MemoryPackageFiles? files = null) =>
        UIPackage.AddPackage("ui/Bag", (files ?? PackageFixture.Files()).Load);

    [Fact]
    public void Created_component_has_its_children_in_order_with_their_kinds_and_values()
    {
        Load();
        var main = Assert.IsType<UiComponent>(UIPackage.CreateObject("Bag", "Main"));

        Assert.Equal(new[] { "bg", "box", "Tip", "ok", "n2", "icon", "account", "inner" },
            Enumerable.Range(0, main.numChildren).Select(i => main.GetChildAt(i).name));
        Assert.Equal((800f, 600f), (main.width, main.height));
        // 32 is the size of the fixture's texture, which shows the picture came through src from
        // img1, although bg itself is 800 by 600.
        Assert.Equal(32, main.GetChild("bg")!.asImage!.texture!.nativeTexture.Width);

        var ok = main.GetChild("ok")!.asButton!;
        // The title on the child entry must reach both the button and the text child named title
        // inside it. The width of 120 comes from the btn1 item, as the entry in Main gives none.
        Assert.Equal(("确定", "确定", 10f, 500f, 120f), (ok.title, ok.titleObject!.text, ok.x, ok.y, ok.width));
        Assert.True(ok.changeStateOnClick);

        var bar = main.GetChild("n2")!.asProgress!;
        // 25 of 100 gives 25%, and a fill of 200 * 25 / 100 = 50.
        Assert.Equal(("25%", 50f), (bar.titleObject!.text, bar.barObject!.width));
        // The ratio 25 / 0 has no usable value, so the title must fall back to 0%.
        bar.max = 0;
        Assert.Equal("0%", bar.titleObject.text);

        Assert.NotNull(main.GetChild("icon")!.asLoader!.texture);
        Assert.IsType<UiTextInput>(main.GetChild("account"));
        Assert.Equal("dot", main.GetChild("inner")!.asCom!.GetChildAt(0).name);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Group_hides_its_members_and_they_reappear_with_it()
    {
        Load();
        var main = (UiComponent)UIPackage.CreateObject("Bag", "Main")!;
        var tip = main.GetChild("Tip")!;
        Assert.Same(main.GetChild("box"), tip.group);
        // A member's own visible flag stays true when its group is hidden; internalVisible also
        // takes the group into account. Showing the group therefore brings Tip back without
        // anything having to restore its flag.
        Assert.True(tip.visible);
        Assert.False(tip.internalVisible);
        main.GetChild("box")!.visible = true;
        Assert.True(tip.internalVisible);
    }

    [Theory]
    [InlineData("ui://pk01abcdbtn1", "Button")]
    [InlineData("ui://Bag/Bar", "Bar")]
    [InlineData("ui://pk01abcdnope", null)]
    [InlineData("ui://Other/Bar", null)]
    [InlineData("pk01abcdbtn1", null)]
    public void Item_urls_resolve_in_both_forms(string url, string? itemName)
    {
        Load();
        Assert.Equal(itemName, UIPackage.GetItemByURL(url)?.name);
    }

    [Fact]
    public void Item_url_and_removal_by_name()
    {
        var pkg = Load();
        // Takes names but answers in the id form.
        Assert.Equal("ui://pk01abcdbar1", UIPackage.GetItemURL("Bag", "Bar"));
        Assert.Same(pkg, Load()); // adding again gives the loaded package
        UIPackage.RemovePackage("Bag");
        Assert.Null(UIPackage.GetItemByURL("ui://pk01abcdbar1"));
        // Creating from a removed package returns null and reports an error that names the
        // package; it does not throw.
        Assert.Null(UIPackage.CreateObject("Bag", "Main"));
        Assert.Contains(Errors, e => e.Contains("Bag"));
        UIPackage.RemovePackage("Bag"); // removing an absent package is harmless
    }

    [Fact]
    public void Registered_class_is_built_for_its_item_wherever_it_is_created()
    {
        Load();
        Assert.IsNotType<BagView>(UIPackage.CreateObject("Bag", "Main"));

        // Registered with the id form and created by name, so both must lead to the same item. The
        // package is already loaded, so a registration also counts for objects created after it.
        UIObjectFactory.SetPackageItemExtension("ui://pk01abcdmain1", () => new BagView());
        var view = Assert.IsType<BagView>(UIPackage.CreateObject("Bag", "Main"));
        Assert.Equal(1, view.Constructed);
        Assert.Equal("确定", view.Ok!.title);
        Assert.Same(view.packageItem, UIPackage.GetItemByURL("ui://Bag/Main"));

        // Registration by the name form, and through a loader that shows the item.
        UIObjectFactory.SetPackageItemExtension("ui://Bag/Inner", () => new BagView());
        // The reverse of the case above: registered by name, shown by id.
        var loader = new UiContentLoader { url = "ui://pk01abcdinn1" };
        Assert.IsType<BagView>(loader.component);
    }

    [Fact]
    public void Loader_class_override_applies_to_loaders_built_from_packages()
    {
        Load();
        UIObjectFactory.SetLoaderExtension(() => new CountingLoader());
        var main = (UiComponent)UIPackage.CreateObject("Bag", "Main")!;
        Assert.IsType<CountingLoader>(main.GetChild("icon"));
        UIObjectFactory.SetLoaderExtension(null);
        // The exact type is compared because CountingLoader derives from UiContentLoader and would
        // pass a check that allows subclasses.
        Assert.Equal(typeof(UiContentLoader), UIObjectFactory.CreateLoader().GetType());
    }

    [Fact]
    public void Loader_hands_non_package_urls_to_its_external_hooks()
    {
        Load();
        var loader = new CountingLoader();
        int disposed = 0;
        loader.url = "ui://pk01abcdimg1";
        Assert.Empty(loader.Calls); // package picture: no external load

        // It has the package prefix but names no item, so it goes to the external hook. No picture
        // ever arrived for it, which is why moving on to the next url logs no "free".
        loader.url = "ui://pk01abcdmissing";
        loader.url = "Icons/sword";
        Assert.True(loader.loadFailed);
        // The load was already marked as failed, yet a later success is still accepted: the "free"
        // logged on the next url change is for this picture.
        loader.Succeed(new UiTexture(new FakeTexture(8, 8)));
        loader.displayObject.graphics.disposeCallback = () => disposed++;
        loader.url = "Icons/shield"; // dropping external content goes through FreeExternal
        loader.Succeed(new UiTexture(new FakeTexture(8, 8)));
        loader.Dispose();

        // "free" comes before "load Icons/shield", so the old picture is released before the next
        // load starts. The last "free" comes from Dispose.
        Assert.Equal(new[] { "load ui://pk01abcdmissing", "load Icons/sword", "free", "load Icons/shield", "free" }, loader.Calls);
        Assert.Equal(1, disposed); // the graphics' dispose callback runs once, when the loader goes
    }

    /// <summary>
    /// The rows cover text that does not parse, a file path that climbs out of the folder, an
    /// absolute path, two items with one id, a slash in the package id and an item type that is not
    /// accepted. All expect InvalidDataException, so a caller does not have to know the JSON
    /// parser's own exception type.
    /// </summary>
    public static TheoryData<string, Type> BadPackages => new()
    {
        { "{ not json", typeof(InvalidDataException) },
        { """{ "id": "p1", "name": "X", "items": [ { "id": "a", "type": "image", "file": "../../secret.png" } ] }""", typeof(InvalidDataException) },
        { """{ "id": "p1", "name": "X", "items": [ { "id": "a", "type": "image", "file": "/etc/passwd.png" } ] }""", typeof(InvalidDataException) },
        { """{ "id": "p1", "name": "X", "items": [ { "id": "a", "type": "image", "file": "a.png" }, { "id": "a", "type": "image", "file": "b.png" } ] }""", typeof(InvalidDataException) },
        { """{ "id": "p/1", "name": "X", "items": [] }""", typeof(InvalidDataException) },
        { """{ "id": "p1", "name": "X", "items": [ { "id": "a", "type": "sound" } ] }""", typeof(InvalidDataException) },
    };

    [Theory]
    [MemberData(nameof(BadPackages))]
    public void Malformed_or_escaping_packages_are_refused_whole(string json, Type error)
    {
        var files = new MemoryPackageFiles().Add("ui/X.json", json);
        Assert.Throws(error, () => UIPackage.AddPackage("ui/X", files.Load));
        // In the duplicate id row the first item is valid by itself, and still no package may be
        // left registered.
        Assert.Empty(UIPackage.GetPackages());
    }

    /// <summary>
    /// CHILD marks the spot where a test puts its own JSON. That spot is the second child of the
    /// second item, so each expected path starts with items[1].children[1], and the valid entries
    /// before it show that good data does not save the rest.
    /// </summary>
    private const string ChildPackage =
        """{ "id": "p1", "name": "X", "items": [ { "id": "a", "type": "image", "file": "a.png" }, """
        + """{ "id": "c", "type": "component", "name": "View", "width": 100, "children": [ { "type": "text", "name": "t" }, CHILD ] } ] }""";

    /// <summary>
    /// 1e999 and -1e400 are well-formed JSON numbers but too large to be finite, so they are
    /// refused like a wrong type. Quoted numbers are not converted, a pivot needs two numbers, and
    /// an unknown align or colour word is an error, not a default. The last row puts a bare 7 where
    /// an object belongs, so its path stops at the child.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "image", "pivot": ["0.5", "0.5"] }""", "items[1].children[1].pivot")]
    [InlineData("""{ "type": "image", "pivot": [0.5] }""", "items[1].children[1].pivot")]
    [InlineData("""{ "type": "image", "width": "100" }""", "items[1].children[1].width")]
    [InlineData("""{ "type": "text", "color": 5 }""", "items[1].children[1].color")]
    [InlineData("""{ "type": "text", "color": "red" }""", "items[1].children[1].color")]
    [InlineData("""{ "type": "text", "fontSize": 1e999 }""", "items[1].children[1].fontSize")]
    [InlineData("""{ "type": "image", "scale": [1, -1e400] }""", "items[1].children[1].scale")]
    [InlineData("""{ "type": "image", "visible": "yes" }""", "items[1].children[1].visible")]
    [InlineData("""{ "type": "text", "align": "centre" }""", "items[1].children[1].align")]
    [InlineData("""{ "type": "text", "text": 12 }""", "items[1].children[1].text")]
    [InlineData("""{ "type": 3 }""", "items[1].children[1].type")]
    [InlineData("""{ "type": "loader", "value": "1" }""", "items[1].children[1].value")]
    [InlineData("""7""", "items[1].children[1]")]
    public void Wrong_typed_or_non_finite_values_are_refused_whole_with_the_package_and_the_path(string child, string path)
    {
        var files = new MemoryPackageFiles().Add("ui/X.json", ChildPackage.Replace("CHILD", child));
        var error = Assert.Throws<InvalidDataException>(() => UIPackage.AddPackage("ui/X", files.Load));
        Assert.Contains("'ui/X'", error.Message);
        // The added space marks the end of the path; without it, a message about children[1].pivot
        // would also satisfy the row that expects just children[1].
        Assert.Contains(path + " ", error.Message);
        Assert.Empty(UIPackage.GetPackages());
    }

    /// <summary>
    /// Above the child level, a value of the package has a bare path such as name, and a value of
    /// an item has one such as items[0].width.
    /// </summary>
    [Theory]
    [InlineData("""{ "id": "p1", "name": 5, "items": [] }""", "name")]
    [InlineData("""{ "id": "p1", "name": "X", "items": [ { "id": "c", "type": "component", "width": "1920" } ] }""", "items[0].width")]
    [InlineData("""{ "id": "p1", "name": "X", "items": [ { "id": "c", "type": "component", "opaque": 1 } ] }""", "items[0].opaque")]
    [InlineData("""{ "id": "p1", "name": "X", "items": [ { "id": "c", "type": "component", "children": {} } ] }""", "items[0].children")]
    [InlineData("""{ "id": "p1", "name": "X", "items": [ { "id": "a", "type": "image", "file": ["a.png"] } ] }""", "items[0].file")]
    public void Wrong_typed_package_and_item_values_name_their_path(string json, string path)
    {
        var files = new MemoryPackageFiles().Add("ui/X.json", json);
        var error = Assert.Throws<InvalidDataException>(() => UIPackage.AddPackage("ui/X", files.Load));
        Assert.Contains("'ui/X'", error.Message);
        Assert.Contains(path + " ", error.Message);
    }

    [Fact]
    public void Built_in_path_uses_the_built_in_loader_and_a_missing_package_is_an_error()
    {
        // With no loader passed and none built in, the exception is InvalidOperationException; a
        // loader that lacks the package gives FileNotFoundException, as below.
        Assert.Throws<InvalidOperationException>(() => UIPackage.AddPackage("ui/Bag"));
        var files = PackageFixture.Files();
        UIPackage.builtinLoader = files.Load;
        try
        {
            Assert.Equal("Bag", UIPackage.AddPackage("ui/Bag").name);
            Assert.Throws<FileNotFoundException>(() => UIPackage.AddPackage("ui/Nope"));
        }
        finally { UIPackage.builtinLoader = null; }
    }

    [Fact]
    public void Folder_files_serve_built_in_packages_and_refuse_paths_outside_the_folder()
    {
        // The Guid keeps runs that overlap from sharing a folder.
        string folder = Path.Combine(Path.GetTempPath(), "orvek-ui-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "ui", "pics"));
        try
        {
            File.WriteAllText(Path.Combine(folder, "ui", "Bag.json"), PackageFixture.Json);
            // One byte is enough, as the texture callback below only notes the path and never
            // opens the file.
            File.WriteAllBytes(Path.Combine(folder, "ui", "pics", "coin.png"), new byte[] { 1 });
            var asked = new List<string>();
            UIPackage.builtinLoader = FolderPackageFiles.Create(folder, path => { asked.Add(path); return new FakeTexture(4, 4); });

            UIPackage.AddPackage("ui/Bag");
            Assert.NotNull(UIPackage.GetItemByURL("ui://Bag/coin")!.texture);
            // One request with the full path shows that pics/coin.png was resolved against the ui
            // folder that holds Bag.json.
            Assert.Equal(new[] { Path.Combine(folder, "ui", "pics", "coin.png") }, asked);
            // Leaving the folder has its own exception type, distinct from the one for a missing
            // package.
            Assert.Throws<UnauthorizedAccessException>(() => UIPackage.AddPackage("../outside"));
        }
        finally
        {
            UIPackage.builtinLoader = null;
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Child_referring_to_a_missing_item_is_skipped_with_an_error()
    {
        var files = new MemoryPackageFiles().Add("ui/Y.json", """
            { "id": "p2", "name": "Y", "items": [ { "id": "c", "name": "C", "type": "component",
              "children": [ { "src": "gone", "name": "a" }, { "type": "text", "name": "b" } ] } ] }
            """);
        UIPackage.AddPackage("ui/Y", files.Load);
        var c = (UiComponent)UIPackage.CreateObject("Y", "C")!;
        // The package itself is accepted; only the child whose src has no item is left out. So b,
        // second in the data, moves up to index 0.
        Assert.Equal("b", c.GetChildAt(0).name);
        Assert.Contains(Errors, e => e.Contains("gone"));
    }
}
