/*
 * Checks how a JSON panel template becomes a tree of game objects with components, and how a
 * panel's members are bound to its children. Some tests call TemplateInstantiator directly with a
 * loader; others write a template file and open it through UIKit, which adds binding, the panel's
 * own steps and error logging. The constructor prepares the shared sprites and font and indexes
 * them, so a test that writes another template itself must call ResKit.Init again before opening
 * it. Everything and the panel classes used here are sample types whose members give the templates
 * something to fill.
 */
using System.Numerics;
using Porthole.Engine;
using Porthole.Resources;
using Porthole.UI;

namespace Porthole.Panels.Tests;

public sealed class TemplateTests : PanelFixture
{
    private const string Sheet = """
        {
          "name": "Sheet",
          "components": [{"type": "Image", "color": "#33669980"}],
          "children": [
            // Refers to nodes that come later in the file.
            {"name": "Data", "components": [{
              "type": "Porthole.Panels.Tests.Everything",
              "label": "hello", "count": 42, "ratio": 0.25, "precise": 1.5, "flag": true, "mode": "screenSpaceCamera",
              "offset": [1, 2], "position": [1, 2, 3], "tint": "#FF000080", "tint2": [0, 0.5, 1], "maybeTint": null,
              "icon": "Icons/ok", "whole": "logo", "font": "Body",
              "target": "@Body/Icon", "targetTransform": "@Body", "targetRect": "@/Body/Icon/", "targetImage": "@Body/Icon",
              "targetTintable": "@Body", "self": "@",
              "tags": ["a", "b"], "points": [[1, 2], [3, 4]], "margin": {"left": 4, "top": 5}
            }]},
            {"name": "Body", "layer": 5,
             "rect": {"anchorMin": [0.1, 0.2], "anchorMax": [0.9, 0.8], "pivot": [0, 1], "sizeDelta": [-10, 20], "anchoredPosition": [3, -4], "localScale": [2, 3]},
             "components": [{"type": "Image", "color": [1, 0, 0, 0.5], "sprite": "Icons/ok", "cornerRadius": 6, "preserveAspect": true, "shadowOffset": [1, -2], "enabled": false}],
             "children": [{"name": "Icon", "rect": {"localScale": [1, 1, 4]}, "components": [{"type": "Image", "Sprite": "logo"}]}]},
            {"name": "Off", "active": false, "children": [{"name": "Inner"}]},
          ]
        }
        """;

    public TemplateTests()
    {
        Assets.WritePng("Icons.png", 4, 4);
        Assets.Write("Icons.atlas.json", """{"image": "Icons.png", "sprites": {"ok": [0, 0, 2, 2]}}""");
        Assets.WritePng("logo.png", 3, 2);
        Assets.WriteBytes("Body.ttf", new byte[16]);
        Assets.Init();
    }

    [Fact]
    public void A_template_builds_its_nodes_components_properties_and_references()
    {
        var loader = ResLoader.Allocate();
        // No parent is passed, so the tree stands on its own. Sprites and fonts are taken through
        // this loader, which is why it is recycled only after the last check.
        var root = TemplateInstantiator.Instantiate("Sheet", Sheet, null, loader);

        Assert.True(root.ActiveInHierarchy);
        Assert.Equal(["Data", "Body", "Off"], root.Transform.Children.Select(c => c.GameObject.Name));
        var body = root.Transform.Find("Body")!.GameObject;
        var icon = root.Transform.Find("Body/Icon")!.GameObject;
        Assert.Equal(5, body.Layer);
        var rect = body.RectTransform!;
        // The scale was given as two numbers, [2, 3], and the missing z becomes 1. Icon gives
        // three, so its z of 4 is kept.
        Assert.Equal(
            (new Vector2(0.1f, 0.2f), new Vector2(0.9f, 0.8f), new Vector2(0, 1), new Vector2(-10, 20), new Vector2(3, -4), new Vector3(2, 3, 1)),
            (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.SizeDelta, rect.AnchoredPosition, rect.LocalScale));
        Assert.Equal(new Vector3(1, 1, 4), icon.Transform.LocalScale);
        Assert.False(root.Transform.Find("Off")!.GameObject.ActiveSelf);
        // Inner is not switched off itself; it is inactive because its parent Off is.
        Assert.False(root.Transform.Find("Off/Inner")!.GameObject.ActiveInHierarchy);

        Assert.Equal(new Color(0x33 / 255f, 0x66 / 255f, 0x99 / 255f, 0x80 / 255f), root.GetComponent<Image>()!.Color);
        var image = body.GetComponent<Image>()!;
        var ok = loader.LoadSync<SpriteAtlas>("Icons").GetSprite("ok");
        Assert.Equal((new Color(1, 0, 0, 0.5f), ok, 6f, true, new Vector2(1, -2), false),
            (image.Color, image.Sprite, image.CornerRadius, image.PreserveAspect, image.ShadowOffset, image.Enabled));
        // The key was written as Sprite with a capital here and in lower case on Body, and both
        // reach the same property. The plain name logo gives a sprite over the whole 3 by 2
        // texture.
        Assert.Equal(new LayoutRect(0, 0, 3, 2), icon.GetComponent<Image>()!.Sprite!.PixelRect);

        var e = root.Transform.Find("Data")!.GameObject.GetComponent<Everything>()!;
        // Enum names are matched without regard to case: screenSpaceCamera gives
        // ScreenSpaceCamera.
        Assert.Equal(("hello", 42, 0.25f, 1.5, true, RenderMode.ScreenSpaceCamera), (e.Label, e.Count, e.Ratio, e.Precise, e.Flag, e.Mode));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3)), (e.Offset, e.Position));
        // A colour may be hex text or an array. Three numbers leave alpha at 1, and null is
        // accepted for the nullable member.
        Assert.Equal((Color.FromHex("#FF000080"), new Color(0, 0.5f, 1, 1), (Color?)null), (e.Tint, e.Tint2, e.MaybeTint));
        Assert.Same(ok, e.Icon);
        Assert.Same(icon.GetComponent<Image>()!.Sprite, e.Whole);
        Assert.Same(loader.LoadSync<FontAsset>("Body"), e.Font);
        // The same kind of path gives different things depending on the member's type: the game
        // object, its transform, or a component on it. For an interface such as IColorTarget, a
        // component that implements it is taken, here the Image on Body.
        Assert.Same(icon, e.Target);
        Assert.Same(body.Transform, e.TargetTransform);
        Assert.Same(icon.RectTransform, e.TargetRect);
        Assert.Same(icon.GetComponent<Image>(), e.TargetImage);
        Assert.Same(image, e.TargetTintable);
        Assert.Same(root, e.Self);
        Assert.Equal(["a", "b"], e.Tags!);
        Assert.Equal([new Vector2(1, 2), new Vector2(3, 4)], e.Points!);
        Assert.Equal((4f, 5f), (e.Margin.Left, e.Margin.Top));

        // Components start with the template's values already set.
        Assert.Equal("hello", e.AwakeLabel);
        loader.RecycleToCache();
    }

    /// <summary>
    /// Follows a dialog from template to click. OkButton and List are bound by child name before
    /// OnInit runs, which relies on it to add the click listener. The click then goes through OnOk,
    /// which counts it and closes the panel.
    /// </summary>
    [Fact]
    public void A_dialog_template_wires_buttons_scroll_views_and_masks_and_its_button_closes_it()
    {
        Assets.Write("UIConfirm.panel.json", """
            {
              "name": "UIConfirm",
              "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]},
              "components": [{"type": "Porthole.Panels.Tests.ConfirmDialog"}, {"type": "Image", "color": "#00000080"}],
              "children": [
                {"name": "OkButton", "layer": "UI", "rect": {"sizeDelta": [200, 60]},
                 "components": [{"type": "Image", "color": "#FFFFFF"}, {"type": "Button", "targetGraphic": "@OkButton", "pressedColor": "#808080"}]},
                {"name": "List", "components": [{"type": "ScrollRect", "viewport": "@List/Viewport", "content": "@List/Viewport/Content", "horizontal": false}],
                 "children": [{"name": "Viewport", "components": [{"type": "RectMask2D"}], "children": [{"name": "Content", "rect": {"sizeDelta": [100, 400]}}]}]}
              ]
            }
            """);
        // The constructor has already indexed the folder, so the template written above is not
        // found until this second Init.
        ResKit.Init();

        var dialog = UIKit.OpenPanel<ConfirmDialog>(UILevel.PopUp)!;

        var ok = dialog.Transform.Find("OkButton")!.GameObject;
        Assert.Same(ok.GetComponent<Button>(), dialog.OkButton);
        Assert.Same(ok.GetComponent<Image>(), dialog.OkButton!.TargetGraphic);
        // A layer can be given by name as well as by number; the Sheet template uses the number 5.
        Assert.Equal((LayerNames.UI, Color.FromHex("#808080")), (ok.Layer, dialog.OkButton.PressedColor));
        var list = dialog.List!;
        Assert.Same(dialog.Transform.Find("List/Viewport"), list.Viewport);
        Assert.Same(dialog.Transform.Find("List/Viewport/Content"), list.Content);
        Assert.False(list.Horizontal);
        Assert.NotNull(list.Viewport!.GameObject.GetComponent<RectMask2D>());
        Assert.Empty(Warnings);

        var closed = 0;
        dialog.OnClosed(() => closed++);
        // Kept in a local because closing runs ClearUIComponents, which sets the panel's OkButton
        // to null. Without it the listener count could not be read afterwards.
        var button = dialog.OkButton;
        button.OnClick.Invoke();

        Assert.Equal((1, 1, PanelState.Closed), (dialog.Clicks, closed, dialog.State));
        Assert.Equal(0, button.OnClick.ListenerCount);
        Assert.Null(UIKit.GetPanel<ConfirmDialog>());
    }

    /// <summary>
    /// TextLabel and Outline are written by short name and RichTextLabel with its namespace, and
    /// both ways must give working components. The panel finds the labels through its members Title
    /// and Body.
    /// </summary>
    [Fact]
    public void Text_labels_and_effects_come_from_the_template_by_short_or_full_name()
    {
        Assets.Write("UITextTips.panel.json", """
            {
              "name": "UITextTips",
              "components": [{"type": "Porthole.Panels.Tests.TextPanel"}],
              "children": [
                {"name": "Title", "components": [
                  {"type": "TextLabel", "text": "Saved", "font": "Body", "fontSize": 30, "bold": true, "alignment": "MiddleCenter", "wordWrap": false, "color": "#202020"},
                  {"type": "Outline", "effectColor": "#FFFFFF80", "effectDistance": [2, -2]}
                ]},
                {"name": "Body", "components": [{"type": "Porthole.UI.Text.RichTextLabel", "text": "<b>Two</b> seconds", "richText": true}]}
              ]
            }
            """);
        ResKit.Init();

        var panel = UIKit.OpenPanel<TextPanel>(templateName: "UITextTips")!;

        var title = panel.Title!;
        Assert.Equal(("Saved", 30f, true, Porthole.UI.Text.TextAlignment.MiddleCenter, false, Color.FromHex("#202020")),
            (title.Text, title.FontSize, title.Bold, title.Alignment, title.WordWrap, title.Color));
        Assert.Equal("Body", title.Font!.Name);
        var outline = title.GameObject.GetComponent<Porthole.UI.Text.Outline>()!;
        Assert.Equal((Color.FromHex("#FFFFFF80"), new Vector2(2, -2)), (outline.EffectColor, outline.EffectDistance));
        Assert.Equal("<b>Two</b> seconds", panel.Body!.Text);
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// Each first value is placed as a child under the root Bad, so node paths start with
    /// Bad/Dialog. A child without a name is shown by its index, as in Bad/Dialog/[0]. Values are
    /// not bent to fit: 1.5 is refused for an integer and the text "2" for a number. The last row
    /// is cut short, which spoils the whole file, so its error names the template and no node.
    /// </summary>
    public static TheoryData<string, string> BrokenNodes => new()
    {
        { """{"name": "Dialog", "children": [{"name": "Ok", "components": [{"type": "Buton"}]}]}""", "node 'Bad/Dialog/Ok', 'Buton': unknown component type" },
        { """{"name": "Dialog", "components": [{"type": "Image", "colr": "#FFFFFF"}]}""", "node 'Bad/Dialog', 'Image.colr': Image has no property or field 'colr'." },
        { """{"name": "Dialog", "components": [{"type": "Image", "color": "red"}]}""", "node 'Bad/Dialog', 'Image.color': Not a colour: 'red'. Use #RRGGBB or #RRGGBBAA." },
        { """{"name": "Dialog", "components": [{"type": "Image", "rectTransform": "@"}]}""", "node 'Bad/Dialog', 'Image.rectTransform': Image.RectTransform cannot be set." },
        { """{"name": "Dialog", "components": [{"type": "Image", "sprite": "Icons/nope"}]}""", "node 'Bad/Dialog', 'Image.sprite': No sprite named 'nope' in sprite atlas 'Icons'" },
        { """{"name": "Dialog", "components": [{"type": "Image", "sprite": "Atlas/ok"}]}""", "node 'Bad/Dialog', 'Image.sprite': No sprite atlas named 'Atlas' in " },
        { """{"name": "Dialog", "components": [{"type": "Image", "sprite": 3}]}""", "node 'Bad/Dialog', 'Image.sprite': expected the name of a sprite, got 3." },
        { """{"name": "Dialog", "compnents": []}""", "node 'Bad/Dialog', 'compnents': unknown node key" },
        { """{"name": "Dialog", "rect": {"size": [1, 2]}}""", "node 'Bad/Dialog', 'rect.size': unknown rect key" },
        { """{"name": "Dialog", "rect": {"pivot": [1]}}""", "node 'Bad/Dialog', 'rect.pivot': expected [x, y], got [1]." },
        { """{"name": "Dialog", "layer": "Nowhere"}""", "node 'Bad/Dialog', 'layer': expected a layer number from 0 to 31 or a layer name, got \"Nowhere\"." },
        { """{"name": "Dialog", "children": [{"active": true}]}""", "node 'Bad/Dialog/[0]', 'name': every child node needs a \"name\"." },
        { """{"name": "Dialog", "components": [{"type": "System.String"}]}""", "node 'Bad/Dialog', 'System.String': System.String is not a component class that can be added." },
        { """{"name": "Dialog", "components": [{"type": "Porthole.Panels.Tests.Everything", "targetImage": "@Nowhere"}]}""", "'Everything.targetImage': no node at '@Nowhere'." },
        { """{"name": "Dialog", "components": [{"type": "Porthole.Panels.Tests.Everything", "targetImage": "@Dialog"}]}""", "'Everything.targetImage': the node at '@Dialog' has no Image." },
        { """{"name": "Dialog", "components": [{"type": "Porthole.Panels.Tests.Everything", "mode": "Sideways"}]}""", "'Everything.mode': expected a RenderMode name (one of ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace), got \"Sideways\"." },
        { """{"name": "Dialog", "components": [{"type": "Porthole.Panels.Tests.Everything", "count": 1.5}]}""", "'Everything.count': expected a whole number for Int32, got 1.5." },
        { """{"name": "Dialog", "components": [{"type": "Porthole.Panels.Tests.Everything", "readOnly": "x"}]}""", "'Everything.readOnly': Everything.ReadOnly cannot be set." },
        { """{"name": "Dialog", "components": [{"type": "Porthole.Panels.Tests.Everything", "margin": {"right": 1}}]}""", "'Everything.margin': Padding has no settable property or field 'right'." },
        { """{"name": "Dialog", "components": [{"type": "Porthole.Panels.Tests.Everything", "offset": [1, "2"]}]}""", "'Everything.offset': expected an array of 2 numbers, got [1, \"2\"]." },
        { """{"name": "Dialog" """, "Panel template 'Bad': not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenNodes))]
    public void A_broken_template_names_itself_the_node_and_the_member_and_leaves_nothing_behind(string child, string expected)
    {
        // A healthy panel is opened first, so the end of the test can show that the failure did
        // not disturb it.
        Template("Note", typeof(RecordingPanel));
        var note = UIKit.OpenPanel<RecordingPanel>(templateName: "Note")!;
        Template("Bad", typeof(RecordingPanel), children: child);
        // Note wrote its own steps while opening. They are cleared so that an empty list below
        // means that Bad ran none.
        Steps.Entries.Clear();

        // A template that cannot be built does not throw to the caller: OpenPanel returns null and
        // logs one error.
        Assert.Null(UIKit.OpenPanel("Bad", UILevel.PopUp));

        var error = Assert.Single(Errors);
        Assert.StartsWith("Panel 'Bad' did not open: Panel template 'Bad'", error, StringComparison.Ordinal);
        Assert.Contains(expected, error, StringComparison.Ordinal);
        Assert.Empty(Steps.Entries);
        Assert.Empty(UIKit.Root.GetLevel(UILevel.PopUp).Children);
        // A half-built tree could also be left at the top of the scene instead of under its level,
        // so both places are checked.
        Assert.DoesNotContain(Engine.Scenes.ActiveScene.RootObjects, go => go.Name is "Bad" or "Dialog");
        Assert.Equal([note], UIKit.OpenPanels);
        Assert.Equal(PanelState.Opened, note.State);
    }

    [Fact]
    public void Component_types_resolve_by_short_name_full_name_or_registration()
    {
        Assert.Equal(typeof(Image), TemplateComponentTypes.Resolve("Image"));
        Assert.Equal(typeof(CanvasScaler), TemplateComponentTypes.Resolve("CanvasScaler"));
        Assert.Equal(typeof(Everything), TemplateComponentTypes.Resolve("Porthole.Panels.Tests.Everything"));
        // The short name works for the library's components but not for this test class, which
        // needs its full name or a registration.
        Assert.Null(TemplateComponentTypes.Resolve("Everything"));

        TemplateComponentTypes.Register("Kitchen", typeof(Everything));
        Assert.Equal(typeof(Everything), TemplateComponentTypes.Resolve("Kitchen"));
        // Transform is refused at registration, so the mistake shows there and not when a template
        // is built.
        Assert.Throws<ArgumentException>(() => TemplateComponentTypes.Register(typeof(Transform)));
    }

    [Fact]
    public void A_registered_converter_takes_precedence_for_its_type()
    {
        // Without a converter, a Padding is filled member by member from an object, as in the
        // Sheet template. This one takes a bare number for both sides, so a margin of 7 gives Left
        // 7 and Top 7.
        TemplateConverters.Register(typeof(Padding), static (value, _, _) => new Padding { Left = value.GetSingle(), Top = value.GetSingle() });
        try
        {
            var loader = ResLoader.Allocate();
            var root = TemplateInstantiator.Instantiate("Pad", """{"components": [{"type": "Porthole.Panels.Tests.Everything", "margin": 7}]}""", null, loader);

            // The JSON gives the root no name, so it takes the name of the template.
            Assert.Equal("Pad", root.Name);
            Assert.Equal((7f, 7f), (root.GetComponent<Everything>()!.Margin.Left, root.GetComponent<Everything>()!.Margin.Top));
            loader.RecycleToCache();
        }
        finally
        {
            // The converter reads only a bare number and must not stay registered for templates
            // that write margin as an object.
            TemplateConverters.Unregister(typeof(Padding));
        }
    }

    [Fact]
    public void Panel_members_bind_to_children_of_the_same_name_depth_first_unless_the_template_set_them_and_only_required_ones_are_missed()
    {
        // Each child covers one binding case. Icon occurs twice, and the one inside Body wins
        // because Body's children are searched before Body's next sibling. Title lies two levels
        // down, Hidden is inactive but must still be found, and NoImage exists without the
        // component its member asks for.
        Template(
            "Bound",
            typeof(BoundPanel),
            extraRootComponents: null,
            children: """
                {"name": "Body", "children": [
                  {"name": "Icon", "components": [{"type": "Image"}]},
                  {"name": "Deep", "children": [{"name": "Title"}]}
                ]},
                {"name": "Icon", "components": [{"type": "Image"}]},
                {"name": "Footer"},
                {"name": "Hidden", "active": false, "components": [{"type": "Image"}]},
                {"name": "NoImage"},
                {"name": "Preset", "components": [{"type": "Image"}]},
                {"name": "Other", "components": [{"type": "Image"}]},
                {"name": "Tinted", "components": [{"type": "Image"}]}
                """);
        // Adds a preset value to the panel's entry in the file that Template wrote. The replaced
        // text must match that file exactly; otherwise nothing changes, Preset binds to the child
        // of its own name, and the check against Other fails.
        var json = File.ReadAllText(Path.Combine(Assets.Path, "panels", "Bound.panel.json"))
            .Replace("""{"type": "Porthole.Panels.Tests.BoundPanel"}""", """{"type": "Porthole.Panels.Tests.BoundPanel", "preset": "@Other"}""", StringComparison.Ordinal);
        Assets.Write("panels/Bound.panel.json", json);
        ResKit.Init();

        var panel = UIKit.OpenPanel<BoundPanel>(templateName: "Bound")!;

        var root = panel.Transform;
        Assert.Same(root.Find("Body/Icon")!.GameObject.GetComponent<Image>(), panel.Icon);
        Assert.Same(root.Find("Body")!.GameObject, panel.Body);
        Assert.Same(root.Find("Body/Deep/Title"), panel.Title);
        Assert.Same(root.Find("Footer"), panel.Footer);
        Assert.Same(root.Find("Hidden")!.GameObject.GetComponent<Image>(), panel.Hidden);
        // The template's value wins over the child that is also called Preset: binding fills only
        // members that are still unset.
        Assert.Same(root.Find("Other")!.GameObject.GetComponent<Image>(), panel.Preset);
        Assert.Null(panel.Missing);
        Assert.Null(panel.NoImage);
        // Optional has no child either, but its OptionalBinding attribute keeps it out of the
        // warning below.
        Assert.Null(panel.Optional);
        Assert.Same(root.Find("Tinted")!.GameObject.GetComponent<Image>(), panel.Tinted);
        // Awake copied Icon when it ran, so this shows that binding is finished before Awake.
        Assert.Same(panel.Icon, panel.AwakeSaw);
        // The unbound members share one warning, which tells a missing child (Missing) from a
        // child without the right component (NoImage). AwakeSaw, whose setter is private, is not
        // listed.
        Assert.Equal(
            ["Panel 'Bound' (BoundPanel): no child to bind Missing (Image), NoImage (Image: the child has none); left null."],
            Warnings);
    }
}
