/*
 * Checks that a BindEventHandler passes one value to each method listed in it, and that a
 * BindCallbackList fires such a handler with a board value at a chosen moment. The tests build
 * their handlers through the Handler helper, which picks a Receiver method to suit the parameter
 * type and calls Initialize last. Receiver writes each call down as text, so one comparison covers
 * the method chosen, the value received and the number of calls. The trigger test also needs a
 * TestWorld, whose Step brings about the start event.
 */
using Engine.Scenes;
using Tallowick.DataBinding;
using Tallowick.Entities;
using Tallowick.Events;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.DataBinding;

public sealed class BindCallbackListTests
{
    /// <summary>
    /// The third column is what Receiver writes for the value. A null adds nothing when joined to a
    /// string, so the null rows end in a bare space after the type word.
    /// </summary>
    public static TheoryData<VariableType, object?, string> AcceptedValues => new()
    {
        { VariableType.Int, 5, "int 5" },
        { VariableType.Float, 2.5f, "float 2.5" },
        { VariableType.String, "hi", "string hi" },
        { VariableType.String, null, "string " },
        { VariableType.Bool, true, "bool True" },
        { VariableType.Object, new Entity { Name = "Sled" }, "object Sled (Entity)" }, // a type derived from the parameter type
        { VariableType.Object, null, "object " },
    };

    [Theory]
    [MemberData(nameof(AcceptedValues))]
    public void Each_method_is_called_with_a_value_of_the_parameter_type_or_a_derived_one(VariableType type, object? value, string expected)
    {
        var receiver = new Receiver();
        var handler = Handler(type, receiver);

        handler.Invoke(value);

        // The text is expected twice because Handler lists the same method two times unless once
        // is set, which shows that the handler goes on past its first entry.
        Assert.Equal([expected, expected], receiver.Calls);
    }

    /// <summary>
    /// Values must already have the right type, as nothing is converted: "5" is not parsed to an
    /// int, and a boxed int 5 is not widened to float. Null is refused for Int, though the String
    /// and Object rows above accept it.
    /// </summary>
    [Theory]
    [InlineData(VariableType.Int, "5", "Type mismatch between selected parameter type Int and given value type String")]
    [InlineData(VariableType.Float, 5, "Type mismatch between selected parameter type Float and given value type Int32")]
    [InlineData(VariableType.Int, null, "Type mismatch between selected parameter type Int and given value type null")]
    public void A_value_of_another_type_is_refused(VariableType type, object? value, string message)
    {
        var receiver = new Receiver();
        var error = Assert.Throws<ArgumentException>(() => Handler(type, receiver).Invoke(value));

        Assert.Equal(message, error.Message);
        // An empty list shows that the type is checked before the first entry is called, so a
        // refused value leaves no partial effect.
        Assert.Empty(receiver.Calls);
    }

    [Fact]
    public void A_handler_without_a_parameter_type_is_not_supported()
    {
        // None falls to the default arm in Handler and gets TakeObject, so the entries themselves
        // are valid and the parameter type alone causes the exception.
        var error = Assert.Throws<NotSupportedException>(() => Handler(VariableType.None, new Receiver()).Invoke(1));
        Assert.Equal("Variable type None is not supported", error.Message);
    }

    /// <summary>
    /// The two numbers are running totals, taken after AddComponent and then after a step plus an
    /// off/on switch. WhenEnabled goes from 1 to 2 because switching the object back on fires it
    /// again, while WhenLoaded stays at 1.
    /// </summary>
    [Theory]
    [InlineData(InitializeMethod.WhenLoaded, 1, 1)]
    [InlineData(InitializeMethod.WhenStarted, 0, 1)]
    [InlineData(InitializeMethod.WhenEnabled, 1, 2)]
    [InlineData(InitializeMethod.None, 0, 0)]
    public void The_board_value_is_passed_at_the_chosen_point(InitializeMethod trigger, int afterCreate, int afterReenableAndFrame)
    {
        using var test = new TestWorld();
        // The value must be on the board before the component is added, since two of the triggers
        // fire inside AddComponent.
        DataBindingManager.Set("reward", 25);
        var receiver = new Receiver();
        var holder = test.World.CreateObject("Holder");
        // A single entry makes the number of recorded calls equal the number of times the handler
        // fired.
        holder.AddComponent(new BindCallbackList { key = "reward", triggerMethod = trigger, bindEvent = Handler(VariableType.Int, receiver, once: true) });
        Assert.Equal(afterCreate, receiver.Calls.Count);

        test.Host.Step();
        holder.SetActive(false);
        holder.SetActive(true);

        Assert.Equal(afterReenableAndFrame, receiver.Calls.Count);
        Assert.All(receiver.Calls, call => Assert.Equal("int 25", call));
    }

    private static BindEventHandler Handler(VariableType type, Receiver receiver, bool once = false)
    {
        var method = type switch
        {
            VariableType.Int => nameof(Receiver.TakeInt),
            VariableType.Float => nameof(Receiver.TakeFloat),
            VariableType.String => nameof(Receiver.TakeString),
            VariableType.Bool => nameof(Receiver.TakeBool),
            _ => nameof(Receiver.TakeObject),
        };
        var handler = new BindEventHandler { parameterType = type };
        handler.eventHandler.Add(new BindEventEntry(receiver, method));
        if (!once)
        {
            handler.eventHandler.Add(new BindEventEntry(receiver, method));
        }

        handler.Initialize();
        return handler;
    }

    private sealed class Receiver
    {
        public List<string> Calls { get; } = [];

        public void TakeInt(int value) => Calls.Add("int " + value);

        /// <summary>
        /// The invariant culture keeps 2.5 written as "2.5" on machines that use a decimal comma.
        /// </summary>
        public void TakeFloat(float value) => Calls.Add("float " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));

        public void TakeString(string? value) => Calls.Add("string " + value);

        public void TakeBool(bool value) => Calls.Add("bool " + value);

        public void TakeObject(object? value) => Calls.Add("object " + value);
    }
}
