/*
 * Gives each TemplateConnection a SceneObject made from its entity's own data. Attach looks at the
 * asset name of the connection's root to choose between Vehicle, Animal and Gift, and passes on
 * the parsed style. Each of those starts from an empty root and lets the matching art class fill
 * it. Gifts then get a body, a collider, the game-check listener and a bounce sound, which is why
 * they alone need the controller, sounds and ground layers.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Scenes;
using Tallowick;
using Tallowick.Entities;

/// <summary>
/// Builds the template object of every vehicle, animal and gift entity from its "Style" data and
/// attaches it to the entity, so the player controller and the customisation screens can copy it.
/// </summary>
public static class GameTemplates
{
    public const string GiftLayerName = "Gift";
    public const int GiftLayer = 8;

    public static void Attach(GameController controller, GameSounds sounds, LayerMask groundLayers)
    {
        var connections = Key.FindAll<TemplateConnection>();
        for (var i = 0; i < connections.Length; i++)
        {
            var connection = connections[i];
            var style = connection.GetData("Style", string.Empty);
            var kind = connection.GetRoot().AssetName;
            // An unknown kind, or a style its enum cannot parse, reaches the last arm and keeps
            // the template the connection already had. Parsing is case-sensitive, so "bauble" does
            // not match Bauble.
            connection.template = kind switch
            {
                "(Kind) Vehicle" when Enum.TryParse<SleighStyle>(style, out var sleigh) => Vehicle(connection.Name, sleigh),
                "(Kind) Animal" when Enum.TryParse<AnimalStyle>(style, out var animal) => Animal(connection.Name, animal),
                "(Kind) Gift" when Enum.TryParse<GiftStyle>(style, out var gift) =>
                    Gift(connection.Name, gift, connection.GetData("Wrap", Color.White), connection.GetData("Ribbon", Palette.Gold), controller, sounds, groundLayers,
                        connection.GetData(BOUNCE_KEY, DefaultBounce(gift)) / 100f),
                _ => connection.template,
            };
        }
    }

    public static SceneObject Vehicle(string name, SleighStyle style)
    {
        var root = new SceneObject(name);
        SleighArt.Build(root, style);
        return root;
    }

    public static SceneObject Animal(string name, AnimalStyle style)
    {
        var root = new SceneObject(name);
        AnimalArt.Build(root, style);
        root.AddComponent<Animator>().Controller = PlayerAnimations.Animal;
        return root;
    }

    /// <summary>The entity data key of a gift's bounciness, in percent.</summary>
    public const string BOUNCE_KEY = "Bounce";

    /// <summary>A gift's bounciness in percent when its entity names none.</summary>
    public static int DefaultBounce(GiftStyle style) => style switch
    {
        GiftStyle.Bauble => 35,
        GiftStyle.Candy => 30,
        _ => 20,
    };

    /// <summary>
    /// Bounciness is a fraction here, while the entity data and DefaultBounce count in percent, so
    /// a caller holding a percentage must divide it by 100 as Attach does.
    /// </summary>
    public static SceneObject Gift(string name, GiftStyle style, Color wrap, Color ribbon, GameController controller, GameSounds sounds, LayerMask groundLayers, float? bounciness = null)
    {
        // The division binds tighter than ??, so only the default is scaled: a Bauble without a
        // value gets 35 / 100 = 0.35, while a given 0.5 stays 0.5.
        var bounce = bounciness ?? DefaultBounce(style) / 100f;
        var root = new SceneObject(name) { Layer = GiftLayer, Tag = "Gift" };
        GiftArt.Build(root, style, wrap, ribbon);
        var body = root.AddComponent<Rigidbody2D>();
        // Checks the whole path of a step, so a fast gift does not pass through a thin collider
        // between two steps.
        body.ContinuousCollision = true;
        var size = GiftArt.Size(style);
        if (style == GiftStyle.Bauble)
        {
            var circle = root.AddComponent<CircleCollider2D>();
            // Only the width counts for the circle, so a size of 0.8 by 1 would give a radius of
            // 0.4.
            circle.Radius = size.X * 0.5f;
            circle.Bounciness = bounce;
            circle.Friction = 0.4f;
        }
        else
        {
            var box = root.AddComponent<BoxCollider2D>();
            box.Size = size;
            box.Bounciness = bounce;
            box.Friction = 0.5f;
        }

        var gift = root.AddComponent<Gift>();
        root.AddComponent<SwishWatcher>();
        gift.groundLayer = groundLayers;
        gift.onStop.AddListener(controller.CheckGame);

        var source = root.AddComponent<AudioSource>();
        var effects = root.AddComponent<CollisionEffects2D>();
        // The clip plays through the source on this same root, so that source has to exist first.
        effects.collisionEffects = [new CollisionEffect2D { name = "Bounce", minForceThreshold = 0.5f, maxForceThreshold = 6f, clip = sounds.Bounce, audioSource = source }];
        return root;
    }
}
