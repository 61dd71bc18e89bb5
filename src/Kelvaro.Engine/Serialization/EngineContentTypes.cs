/*
 * Fills the content mapper's tables for engine types: short type names, the keys content may set
 * with a getter and setter for each, and the converters that read and write a type as a whole. The
 * static constructor of ContentTypes runs the registration, so the tables are filled before a
 * first name lookup there returns. Later the reader and writer reach the material and scene
 * reference converters below through ContentConverters, not by calling them directly. Those
 * converters keep no state between calls: problems go to the context passed in, and nested values
 * go back through ContentReader and ContentWriter.
 */
using System.Numerics;
using System.Text.Json;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Serialization;

/// <summary>
/// The engine's own types in content: the components that live in other modules' files are named here, with the
/// properties content may set. Modules with their own components (physics, interface, audio) mark them with
/// <see cref="ContentTypeAttribute"/> instead.
/// </summary>
internal static class EngineContentTypes
{
    /// <summary>
    /// Runs inside the static constructor of ContentTypes and calls back into that class. This
    /// works because the static field initializers there, including the dictionaries and the lock,
    /// run before the constructor's body. An exception thrown here would surface as a
    /// TypeInitializationException and leave ContentTypes unusable for the rest of the process.
    /// </summary>
    public static void RegisterBuiltIns()
    {
        // These names are what "$type" holds in files, so changing one stops existing content from
        // resolving. Registering by type also stores the loaded class in the entry, so no lookup
        // by full name is needed later.
        ContentTypes.Register<Camera>("Camera");
        ContentTypes.Register<Light>("Light");
        ContentTypes.Register<MeshRenderer>("MeshRenderer");
        ContentTypes.Register<Material>("Material");

        // Each call ties a file key to a getter and setter pair. The key is part of the file
        // format, while the property behind it can be renamed freely as long as the two lambdas
        // follow.
        TypeModel.AddMember<Behaviour, bool>("enabled", b => b.Enabled, (b, v) => b.Enabled = v);
        TypeModel.AddMember<MeshRenderer, Material?>("material", r => r.SharedMaterial, (r, v) => r.SharedMaterial = v);

        TypeModel.AddMember<RectTransform, Vector2>("anchorMin", t => t.AnchorMin, (t, v) => t.AnchorMin = v);
        TypeModel.AddMember<RectTransform, Vector2>("anchorMax", t => t.AnchorMax, (t, v) => t.AnchorMax = v);
        TypeModel.AddMember<RectTransform, Vector2>("pivot", t => t.Pivot, (t, v) => t.Pivot = v);
        TypeModel.AddMember<RectTransform, Vector2>("anchoredPosition", t => t.AnchoredPosition, (t, v) => t.AnchoredPosition = v);
        TypeModel.AddMember<RectTransform, Vector2>("sizeDelta", t => t.SizeDelta, (t, v) => t.SizeDelta = v);

        TypeModel.AddMember<RenderSettings, Color>("ambientColor", s => s.AmbientColor, (s, v) => s.AmbientColor = v);
        TypeModel.AddMember<RenderSettings, bool>("fog", s => s.Fog, (s, v) => s.Fog = v);
        TypeModel.AddMember<RenderSettings, Color>("fogColor", s => s.FogColor, (s, v) => s.FogColor = v);
        TypeModel.AddMember<RenderSettings, float>("fogStart", s => s.FogStart, (s, v) => s.FogStart = v);
        TypeModel.AddMember<RenderSettings, float>("fogEnd", s => s.FogEnd, (s, v) => s.FogEnd = v);
        // Null is a legal value here: the writer puts it out as JSON null, which stays distinct
        // from any real colour.
        TypeModel.AddMember<RenderSettings, Color?>("fogColorBottom", s => s.FogColorBottom, (s, v) => s.FogColorBottom = v);
        TypeModel.AddMember<RenderSettings, float>("fogHeight", s => s.FogHeight, (s, v) => s.FogHeight = v);
        TypeModel.AddMember<RenderSettings, float>("fogFadeSize", s => s.FogFadeSize, (s, v) => s.FogFadeSize = v);

        // The writer asks for a converter by the value's runtime type before it tries its own
        // cases, so these types are not written member by member. WriteMembers likewise passes
        // over its direct field writers when the member's type has a converter.
        ContentConverters.Register(typeof(Material), new MaterialConverter());
        ContentConverters.Register(typeof(SceneReference), new SceneReferenceConverter());
        ContentConverters.Register(typeof(Physics.LayerMask), new Physics.LayerMask.Converter());
        ContentConverters.Register(typeof(Animation.AnimationCurve), new AnimationCurveConverter());
        ContentConverters.Register(typeof(Animation.Gradient), new GradientConverter());
        ContentConverters.Register(typeof(Text.Sprite), new SpriteConverter());
        ContentConverters.Register(typeof(Mesh), new MeshConverter());
        ContentConverters.Register(typeof(Rendering.Particles.FloatRange), new FloatRangeConverter());
        ContentConverters.Register(typeof(Rendering.Particles.ColorRange), new ColorRangeConverter());
        Animation.AnimatorGraphContent.Register();
    }

    /// <summary>
    /// A material: a content path ("Materials/GrassGround", shared) or inline:
    /// <c>{ "name": .., "color": "#RRGGBB", "unlit": false, "transparent": false, "floats": { .. }, "colors": { .. } }</c>.
    /// </summary>
    private sealed class MaterialConverter : IContentConverter
    {
        /// <summary>
        /// Matching is case-sensitive, so "Color" counts as unknown. The type key stays first
        /// because the unknown-key message drops the first entry when it lists the known ones.
        /// </summary>
        private static readonly HashSet<string> Keys = new(StringComparer.Ordinal) { ContentReader.TypeKey, "name", "color", "unlit", "transparent", "additive", "doubleSided", "texture", "floats", "colors" };

        /// <summary>
        /// Null is a valid result, meaning no material, so failure needs its own marker:
        /// ContentReader.Skip, returned after the problem has been reported.
        /// </summary>
        public object? Read(ContentNode node, Type type, ContentReadContext context, string path)
        {
            switch (node.Kind)
            {
                case ContentNodeKind.Null:
                    return null;
                case ContentNodeKind.String:
                    return ReadPath(node, context, path);
                case ContentNodeKind.Object:
                    break;
                default:
                    context.Report(node, path, $"Expected a material path or object, found {node.KindName}.");
                    return ContentReader.Skip;
            }
            // The type key may be absent; when present, it must be exactly "Material", otherwise
            // the whole object is skipped.
            if (node.TryGet(ContentReader.TypeKey, out ContentNode? typeNode) && typeNode!.Text != "Material")
            {
                context.Report(typeNode, ContentPath.Key(path, ContentReader.TypeKey), $"Expected \"Material\", found {typeNode}.");
                return ContentReader.Skip;
            }
            // The starting name is the file's name up to its first dot, so
            // "Levels/Cave.scene.json" gives "Cave". It and the white colour stand unless the
            // "name" and "color" keys replace them.
            var material = new Material(Path.GetFileName(context.File).Split('.')[0], Color.White);
            foreach (KeyValuePair<string, ContentNode> kv in node.Members)
            {
                string p = ContentPath.Key(path, kv.Key);
                if (!Keys.Contains(kv.Key))
                {
                    // Outside strict mode an unknown key is ignored silently; in both modes the
                    // remaining keys are still read.
                    if (context.IsStrict)
                    {
                        context.Report(kv.Value, p, $"Unknown key \"{kv.Key}\" for a material (known: {string.Join(", ", Keys.Skip(1))}).");
                    }
                    continue;
                }
                object? v = kv.Key switch
                {
                    "name" => ContentReader.ReadValue(kv.Value, typeof(string), context, p),
                    "color" => ContentReader.ReadValue(kv.Value, typeof(Color), context, p),
                    "unlit" or "transparent" or "additive" or "doubleSided" => ContentReader.ReadValue(kv.Value, typeof(bool), context, p),
                    "texture" => ContentReader.ReadValue(kv.Value, typeof(Text.Sprite), context, p),
                    "floats" => ContentReader.ReadValue(kv.Value, typeof(Dictionary<string, float>), context, p),
                    "colors" => ContentReader.ReadValue(kv.Value, typeof(Dictionary<string, Color>), context, p),
                    _ => null,
                };
                // Matching on key and runtime type together means a value that came back as null
                // or Skip fits no case, and the material keeps what it had. The type key also ends
                // here without effect, since its value is null.
                switch (kv.Key, v)
                {
                    case ("name", string s):
                        material.Name = s;
                        break;
                    case ("color", Color c):
                        material.Color = c;
                        break;
                    case ("unlit", bool b):
                        material.Unlit = b;
                        break;
                    case ("transparent", bool b):
                        material.Transparent = b;
                        break;
                    case ("additive", bool b):
                        material.Additive = b;
                        break;
                    case ("doubleSided", bool b):
                        material.DoubleSided = b;
                        break;
                    case ("texture", Text.Sprite t):
                        material.Texture = t;
                        break;
                    case ("floats", Dictionary<string, float> floats):
                        foreach (KeyValuePair<string, float> f in floats)
                        {
                            material.SetFloat(f.Key, f.Value);
                        }
                        break;
                    case ("colors", Dictionary<string, Color> colors):
                        foreach (KeyValuePair<string, Color> c in colors)
                        {
                            material.SetColor(c.Key, c.Value);
                        }
                        break;
                }
            }
            return material;
        }

        public void Write(Utf8JsonWriter writer, object value, ContentWriteContext context)
        {
            // A material with a content path is written as that path alone, so its current
            // property values do not go into the file. Without a path, or without a PathOf
            // function, it is written inline.
            if (context.PathOf?.Invoke(value) is { } path)
            {
                writer.WriteStringValue(path);
                return;
            }
            var material = (Material)value;
            writer.WriteStartObject();
            writer.WriteString("name", material.Name);
            writer.WritePropertyName("color");
            // Going through WriteValue gives the colour its compact form where that is exact:
            // opaque white becomes a seven-character hex string. A channel of 0.5 is not a whole
            // 255th (128/255 is about 0.502), so that colour becomes an object with r, g, b and a.
            ContentWriter.WriteValue(writer, material.Color, typeof(Color), context);
            writer.WriteBoolean("unlit", material.Unlit);
            writer.WriteBoolean("transparent", material.Transparent);
            // Written only when true; on reading, a missing key leaves the value the new material
            // started with. The same holds for "doubleSided".
            if (material.Additive)
            {
                writer.WriteBoolean("additive", true);
            }
            if (material.DoubleSided)
            {
                writer.WriteBoolean("doubleSided", true);
            }
            if (material.Texture is { } texture)
            {
                writer.WritePropertyName("texture");
                ContentWriter.WriteValue(writer, texture, typeof(Text.Sprite), context);
            }
            writer.WriteEndObject();
        }

        /// <summary>
        /// Returns the resolver's own instance without copying it here. Only ContentException is
        /// turned into a report; other exceptions pass through to the caller.
        /// </summary>
        private static object? ReadPath(ContentNode node, ContentReadContext context, string path)
        {
            if (context.Resolver is null)
            {
                context.Report(node, path, $"Content paths cannot be used in this file (\"{node.Text}\").");
                return ContentReader.Skip;
            }
            try
            {
                object? found = context.Resolver.ResolvePath(node.Text!, typeof(Material));
                // A null result fails this test too, so it is reported as not being a material.
                if (found is Material m)
                {
                    return m;
                }
                context.Report(node, path, $"\"{node.Text}\" is not a material.");
            }
            catch (ContentException e)
            {
                context.Report(node, path, $"The material \"{node.Text}\" does not load: {e.Message}");
            }
            return ContentReader.Skip;
        }
    }

    /// <summary>A cross-scene reference: the object's id as a string, or null.</summary>
    private sealed class SceneReferenceConverter : IContentConverter
    {
        public object? Read(ContentNode node, Type type, ContentReadContext context, string path)
        {
            // JSON null becomes the None value rather than a null object, matching Write, which
            // puts out null for a reference that is not set.
            if (node.IsNull)
            {
                return SceneReference.None;
            }
            if (node.Kind == ContentNodeKind.String)
            {
                // The id is taken as it stands, without looking up the object, so an id that
                // matches nothing is not reported here.
                return new SceneReference(node.Text);
            }
            context.Report(node, path, $"Expected the id of an object in a scene, found {node.KindName}.");
            return ContentReader.Skip;
        }

        public void Write(Utf8JsonWriter writer, object value, ContentWriteContext context)
        {
            var reference = (SceneReference)value;
            if (reference.IsSet)
            {
                writer.WriteStringValue(reference.Id);
            }
            else
            {
                writer.WriteNullValue();
            }
        }
    }
}
