using System.Numerics;
using System.Text.Json.Nodes;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>Small builders for the objects of a scene file, as the map language writes them.</summary>
internal static class SceneJson
{
    public static JsonArray Vector(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

    public static JsonArray Colour(Color c) => new(Round(c.R), Round(c.G), Round(c.B), Round(c.A));

    public static float Round(float v) => MathF.Round(v, 3);

    /// <summary>A copy of a template with a name, a pose and, when given, a scale.</summary>
    public static JsonObject Template(string template, string name, Vector3 position, float heading, Vector3? scale = null)
    {
        var o = new JsonObject { ["template"] = template, ["name"] = name, ["position"] = Vector(position), ["rotation"] = new JsonArray(0, Round(heading), 0) };
        if (scale is Vector3 s) o["scale"] = Vector(s);
        return o;
    }

    /// <summary>A plain object drawing a unit mesh in a material, tinted when the colour is not white.</summary>
    public static JsonObject Shape(string name, string mesh, string material, Vector3 position, float heading, Vector3 scale, Color tint, bool solid = false)
    {
        var components = new JsonArray
        {
            new JsonObject { ["type"] = "MeshRenderer", ["fields"] = new JsonObject { ["Mesh"] = mesh, ["Material"] = material, ["Static"] = true } },
        };
        if (solid) components.Add(new JsonObject { ["type"] = "BoxCollider", ["fields"] = new JsonObject { ["Material"] = "track" } });
        if (tint != Color.White) components.Add(Tint(tint));
        return new JsonObject
        {
            ["name"] = name,
            ["position"] = Vector(position),
            ["rotation"] = new JsonArray(0, Round(heading), 0),
            ["scale"] = Vector(scale),
            ["components"] = components,
        };
    }

    public static JsonObject Tint(Color tint) => new() { ["type"] = "SurfaceTint", ["fields"] = new JsonObject { ["color"] = Colour(tint) } };

    /// <summary>Adds extra components to a template copy (a tint on a block, say).</summary>
    public static JsonObject WithComponent(JsonObject o, JsonObject component)
    {
        if (o["components"] is not JsonArray list)
        {
            list = new JsonArray();
            o["components"] = list;
        }
        list.Add(component);
        return o;
    }

    /// <summary>Sets fields of a component inside a template copy (<c>":Type"</c> for the copy's root).</summary>
    public static JsonObject Override(JsonObject o, string key, JsonObject fields)
    {
        if (o["overrides"] is not JsonObject overrides)
        {
            overrides = new JsonObject();
            o["overrides"] = overrides;
        }
        overrides[key] = fields;
        return o;
    }
}
