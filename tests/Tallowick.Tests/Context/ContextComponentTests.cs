/*
 * Checks the components that react to a ContextManager's choice: selection events, the translated
 * name display and the identification that takes over the chosen entity as its key. Each test
 * builds a world from the fixture content, attaches components to the shared Vehicle context,
 * changes the choice with Set and looks at what the components did. The helpers at the end wire up
 * components, and InitializeProbe counts how often a parent refreshes its children.
 */
using Engine.Scenes;
using Engine.UI;
using Tallowick.Context;
using Tallowick.Entities;
using Tallowick.Localization;
using Tallowick.Tests.Localization;
using static Tallowick.Tests.Context.ContextFixture;

namespace Tallowick.Tests.Context;

using Localization = Tallowick.Localization.Localization;

public sealed class ContextComponentTests
{
    [Fact]
    public void Selection_events_follow_which_entity_is_chosen()
    {
        using var content = Content();
        using var test = LanguageFixture.World(content);
        test.StartGame();
        var log = new List<string>();
        var sled = AddEvents(test, Sled, log);
        var rocket = AddEvents(test, Rocket, log);
        test.Host.Step();
        log.Clear(); // the default (the sled) counted as selected once keys were ready

        Vehicle.Set(Rocket);
        // Both components write to one list, so the order of their reactions is tested too. It
        // follows the order in which they were added, not off before on: going back to the sled
        // gives "Sled on" before "Rocket off".
        Assert.Equal(["Sled off", "Rocket on"], log);
        Vehicle.Set(Rocket);
        // Choosing the entity that is already chosen raises no event, so the log has not grown.
        Assert.Equal(["Sled off", "Rocket on"], log);
        Vehicle.Set(Sled);
        Assert.Equal(["Sled off", "Rocket on", "Sled on", "Rocket off"], log);
        Assert.True(sled.InContext);
        Assert.False(rocket.InContext);
    }

    [Fact]
    public void A_choice_restored_at_start_shows_as_selected()
    {
        using var content = Content();
        var test = LanguageFixture.World(content);
        test.StartGame();
        Vehicle.Set(Rocket);
        using var restarted = test.Restart();
        var log = new List<string>();

        // Scene components exist before the keys (and so the stored choice) are ready.
        var rocket = AddEvents(restarted, Rocket, log);
        var sled = AddEvents(restarted, Sled, log);
        restarted.StartGame();
        restarted.Host.Step();

        Assert.True(rocket.InContext);
        Assert.False(sled.InContext);
        // Looks only for the entry it needs, so other events logged during start-up do not matter.
        Assert.Contains("Rocket on", log);
    }

    [Fact]
    public void The_name_of_the_choice_is_shown_translated_and_follows_the_language()
    {
        using var content = Content();
        using var test = LanguageFixture.World(content);
        test.StartGame();
        var early = AddNameDisplay(test, "Early");
        var earlyLabel = early.GetComponent<UiText>()!;
        // Attached before any name has been shown, so this translation has to wait for the
        // display's first text. The late one below covers the opposite order.
        WaitingTranslation(early);
        Vehicle.Set(Rocket);
        Assert.Equal("Rocket", earlyLabel.Text);

        // A translation made after the name was shown picks it up at once.
        var late = AddNameDisplay(test, "Late");
        var lateLabel = late.GetComponent<UiText>()!;
        Assert.Equal("Rocket", lateLabel.Text);
        WaitingTranslation(late);

        Localization.SetLanguage("French");
        Assert.Equal(("Fusée", "Fusée"), (earlyLabel.Text, lateLabel.Text));
        Vehicle.Set(Sled);
        // A new choice is translated into the language now active, so the labels go straight to
        // French without showing the key's own name.
        Assert.Equal(("Luge", "Luge"), (earlyLabel.Text, lateLabel.Text));
    }

    [Fact]
    public void An_identification_follows_the_choice_and_refreshes_the_displays_below_it()
    {
        using var content = Content();
        using var test = LanguageFixture.World(content);
        test.StartGame();
        var card = test.World.CreateObject("Card");
        // A child of the card, since the refresh under test reaches the displays below the
        // identification.
        var probe = test.World.CreateObject("Probe", card).AddComponent<InitializeProbe>();
        var identification = card.AddComponent<ContextIdentification>();
        identification.useEntityName = false;
        identification.context = Vehicle;
        // The fields were set after the component was added, so the card is switched off and on to
        // enable it again with its context in place.
        card.SetActive(false);
        card.SetActive(true);
        Assert.Same(Sled, identification.Key);
        Assert.Equal([identification], Entity.FindEnityObjects(Sled));
        var initialised = probe.Count;

        Vehicle.Set(Rocket);

        Assert.Same(Rocket, identification.Key);
        // The old key must lose the object as well, or a search for the sled would still find a
        // card that shows the rocket.
        Assert.Empty(Entity.FindEnityObjects(Sled));
        Assert.Equal([identification], Entity.FindEnityObjects(Rocket));
        Assert.Equal(initialised + 1, probe.Count);

        card.SetActive(false);
        card.SetActive(true);
        Vehicle.Set(Sled);
        // Counted from the saved value: one for the rocket, one for enabling again and one for the
        // sled. If disabling left the old subscription in place, the last change would count twice
        // and give 4.
        Assert.Equal(initialised + 3, probe.Count); // once on enabling, once for the change: one subscription
    }

    private static ContextEvents AddEvents(Support.TestWorld test, Entity entity, List<string> log)
    {
        var events = test.World.CreateObject(entity.Name).AddComponent<ContextEvents>();
        events.contextManager = Vehicle;
        events.contextObject = new DynamicValue(entity);
        events.onSelected.AddListener(() => log.Add(entity.Name + " on"));
        events.onDeselected.AddListener(() => log.Add(entity.Name + " off"));
        return events;
    }

    private static ContextNameDisplay AddNameDisplay(Support.TestWorld test, string name)
    {
        var holder = test.World.CreateObject(name);
        holder.AddComponent<UiText>();
        // The context is set before the component is added, so the display already has it when it
        // joins the object.
        var display = new ContextNameDisplay { context = Vehicle };
        holder.AddComponent(display);
        return display;
    }

    private static LocalizedText WaitingTranslation(ContextNameDisplay display)
    {
        var translation = new LocalizedText { waitForParentDisplay = true, parentDisplaySetter = display };
        display.SceneObject.AddComponent(translation);
        return translation;
    }

    private sealed class InitializeProbe : Component, IInitializable
    {
        public int Count { get; private set; }

        /// <summary>
        /// Stays false, so a caller that skips components already initialized would still call
        /// Initialize and each refresh is counted.
        /// </summary>
        public bool Initialized => false;

        public void Initialize() => Count++;
    }
}
