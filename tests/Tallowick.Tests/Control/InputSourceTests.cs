/*
 * Checks the input sources behind IInput: the engine reader, the virtual registry reader, the tilt
 * reader, buttons pressed from code and fixed authored values, as well as loading sources from
 * JSON. A typical test starts a game in its own world, sets keys, tilt or registry values, steps
 * the host so that a frame picks them up, and then reads the source directly. Open InputBlocks act
 * on a switch shared through InputController, and virtual values live in the static
 * VirtualInputRegistry, so one source can be affected by state set elsewhere in the test.
 */
using System.Numerics;
using Engine.Input;
using Tallowick.Assets;
using Tallowick.Control.UserInput;
using Tallowick.Control.UserInput.CrossPlatform;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Control;

public sealed class InputSourceTests
{
    [Fact]
    public void Standard_input_reads_the_engine_and_reads_nothing_while_a_block_is_open()
    {
        using var test = new TestWorld();
        test.StartGame();
        IInput input = new StandardInput();
        var panel = test.World.CreateObject("Panel");
        var block = panel.AddComponent<InputBlock>();
        // Both keys go down while the block is already open, so the zero and false below come from
        // the block and not from missing key state.
        test.Host.Input.PressKey(KeyCode.Right);
        test.Host.Input.PressKey(KeyCode.LeftControl);
        test.Host.Step();

        Assert.Equal(0f, input.GetAxisRaw("Horizontal"));
        Assert.False(input.GetButton("Fire1"));

        // No frame is stepped after the block closes, so the source has to consult the switch at
        // the moment of reading. The down edge of the current frame is therefore still there to be
        // read.
        block.Enabled = false;
        Assert.Equal(1f, input.GetAxisRaw("Horizontal"));
        Assert.True(input.GetAxis("Horizontal") > 0);
        Assert.True(input.GetButtonDown("Fire1"));
        Assert.True(input.GetButton("Fire1"));

        test.Host.Input.ReleaseKey(KeyCode.LeftControl);
        test.Host.Step();
        Assert.True(input.GetButtonUp("Fire1"));
    }

    [Fact]
    public void Nested_blocks_release_input_only_when_the_last_one_closes()
    {
        using var test = new TestWorld();
        test.StartGame();
        IInput input = new StandardInput();
        var outer = test.World.CreateObject("Outer").AddComponent<InputBlock>();
        var inner = test.World.CreateObject("Inner").AddComponent<InputBlock>();
        test.Host.Input.PressKey(KeyCode.Right);
        test.Host.Step();

        // Deactivating the object closes its block just as disabling the component does. With two
        // blocks open, this leaves one, which is enough to keep input off.
        inner.SceneObject.SetActive(false);
        Assert.False(InputController.InputEnabled);
        Assert.Equal(0f, input.GetAxisRaw("Horizontal"));

        outer.Enabled = false;
        Assert.True(InputController.InputEnabled);
        Assert.Equal(1f, input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Virtual_input_reads_the_registry_falls_back_to_the_engine_and_is_switched_off_by_blocks()
    {
        using var test = new TestWorld();
        test.StartGame();
        IInput input = new VirtualUserInput();
        // Only Horizontal is put in the registry. Vertical is missing there, so its value of 1 has
        // to come from the Up key in the engine.
        VirtualInputRegistry.SetAxis("Horizontal", 0.75f);
        VirtualInputRegistry.SetVirtualMousePosition(new Vector3(10, 20, 0));
        test.Host.Input.PressKey(KeyCode.Up);
        // The press is written before the step because the registry shows a button edge in the
        // frame after the write.
        VirtualInputRegistry.SetButtonDown("Fire1");
        test.Host.Step();

        Assert.Equal(0.75f, input.GetAxis("Horizontal"));
        Assert.Equal(1f, input.GetAxisRaw("Vertical"));
        Assert.True(input.GetButtonDown("Fire1"));
        Assert.Equal(new Vector3(10, 20, 0), input.mousePosition);

        // A block silences axes and buttons but not the pointer, so the mouse position set earlier
        // must still read back unchanged.
        InputBlock.Open(controlEventSystem: false);
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        Assert.False(input.GetButton("Fire1"));
        Assert.Equal(new Vector3(10, 20, 0), input.mousePosition);
    }

    [Fact]
    public void Without_a_tilt_sensor_the_tilt_source_says_so_and_reads_zero_or_the_desktop_axes()
    {
        using var test = new TestWorld();
        test.StartGame();
        var tilt = new AccelerometerInput();
        // Both sources lack a sensor; this flag decides whether the keyboard may stand in for it.
        // With Right held, the plain source gives a positive X and this one stays at 0.
        var disabled = new AccelerometerInput { disableIfHasNoAccelerometer = true };
        test.Host.Step();

        Assert.False(tilt.HasAccelerometer);
        Assert.Equal(0f, tilt.GetAxis(AccelerometerInput.X_AXIS));
        Assert.Equal(0f, tilt.GetAxis(AccelerometerInput.Y_AXIS));
        Assert.Equal(0f, tilt.GetAxis(AccelerometerInput.Z_AXIS));

        test.Host.Input.PressKey(KeyCode.Right);
        test.Host.Step();
        Assert.True(tilt.GetAxis(AccelerometerInput.X_AXIS) > 0);
        Assert.Equal(0f, disabled.GetAxis(AccelerometerInput.X_AXIS));

        // The tilt source knows its own axis names only, so even the common Horizontal is refused.
        // Just the start of the message is compared, since ArgumentException can append a
        // parameter name to it.
        var error = Assert.Throws<ArgumentException>(() => tilt.GetAxis("Horizontal"));
        Assert.StartsWith("Selected axis Horizontal does not exist", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first three numbers are the sensor reading, the last three the expected axes, where 1
    /// stands for 180 degrees. Upright (0, -1, 0) gives zero throughout; 0.5 sideways against 0.5
    /// down is a 45-degree lean, and 45 / 180 = 0.25; upside down (0, 1, 0) gives a full 1 on X and
    /// Z.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 0f, 0f, 0f, 0f)]
    [InlineData(0.5f, -0.5f, 0f, 0.25f, -0.25f, 0f)]
    [InlineData(0f, -1f, -1f, 0f, 0f, -0.25f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f)]
    public void Tilt_readings_translate_to_fractions_of_a_half_turn(float ax, float ay, float az, float x, float y, float z)
    {
        using var test = new TestWorld();
        test.StartGame();
        test.Host.Input.Acceleration = new Vector3(ax, ay, az);
        var tilt = new AccelerometerInput();
        var raw = new AccelerometerInput { readRawValues = true };
        test.Host.Step();

        Assert.True(tilt.HasAccelerometer);
        Assert.Equal(x, tilt.GetAxis(AccelerometerInput.X_AXIS), 5);
        Assert.Equal(y, tilt.GetAxis(AccelerometerInput.Y_AXIS), 5);
        Assert.Equal(z, tilt.GetAxisRaw(AccelerometerInput.Z_AXIS), 5);
        // Raw mode passes the reading through without turning it into an angle, so it is compared
        // exactly and not to five decimals.
        Assert.Equal(ay, raw.GetAxis(AccelerometerInput.Y_AXIS));
    }

    [Fact]
    public void The_tilt_source_takes_buttons_from_the_registry_and_ignores_the_input_switch()
    {
        using var test = new TestWorld();
        test.StartGame();
        test.Host.Input.Acceleration = new Vector3(0.5f, -0.5f, 0f);
        IInput tilt = new AccelerometerInput();
        VirtualInputRegistry.SetButtonDown("Fire1");
        // The same block that silences the registry reader is opened here, yet both the registry
        // button and the tilt axis must still come through this source.
        InputBlock.Open(controlEventSystem: false);
        test.Host.Step();

        Assert.True(tilt.GetButton("Fire1"));
        Assert.Equal(0.25f, tilt.GetAxis(AccelerometerInput.X_AXIS), 5);
    }

    [Fact]
    public void A_code_pressed_button_is_down_only_in_its_frame_and_held_until_released()
    {
        using var test = new TestWorld();
        test.StartGame();
        var behaviour = test.World.CreateObject("Bot").AddComponent<InputBehaviour>();
        IInput input = behaviour;

        // The second call in the same frame must be harmless. Unlike a registry press, the down
        // edge is readable at once, before any step.
        behaviour.SetButtonDown("Fire1");
        behaviour.SetButtonDown("Fire1");
        Assert.True(input.GetButtonDown("Fire1"));
        Assert.True(input.GetButton("Fire1"));
        test.Host.Step();
        Assert.False(input.GetButtonDown("Fire1"));
        Assert.True(input.GetButton("Fire1"));

        behaviour.SetButtonUp("Fire1");
        Assert.True(input.GetButtonUp("Fire1"));
        Assert.False(input.GetButton("Fire1"));
        test.Host.Step();
        Assert.False(input.GetButtonUp("Fire1"));

        // An axis or button that was never set reads as 0 or false instead of throwing, whereas
        // the mouse position is not supported and throws.
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        behaviour.SetAxis("Horizontal", 0.5f);
        Assert.Equal(0.5f, input.GetAxisRaw("Horizontal"));
        Assert.False(input.GetButton("Never pressed"));
        Assert.Throws<NotImplementedException>(() => input.mousePosition);
    }

    [Fact]
    public void Authored_input_returns_its_fixed_values_and_rejects_repeated_keys()
    {
        using var test = new TestWorld();
        test.StartGame();
        var authored = test.World.CreateObject("Authored").AddComponent<UnitTestingInput>();
        authored.axisInputs = [new AxisInput { key = "Horizontal", value = 0.5f }];
        authored.buttonInputs = [new ButtonInput { key = "Fire1", value = true }, new ButtonInput { key = "Jump", value = false }];
        IInput input = authored;

        Assert.Equal(0.5f, input.GetAxis("Horizontal"));
        // One authored flag answers all three button queries: true gives held and down but not up,
        // and false gives up. The values are fixed, so no frame needs to pass.
        Assert.True(input.GetButton("Fire1"));
        Assert.True(input.GetButtonDown("Fire1"));
        Assert.False(input.GetButtonUp("Fire1"));
        Assert.True(input.GetButtonUp("Jump"));
        var control = new ControlInput { power = 2f };
        // The authored 0.5 times a power of 2 is 1, and the X component comes out with its sign
        // reversed, hence -1.
        Assert.Equal(new Vector3(-1f, 0f, 0f), control.GetTranslatedInput(input));

        var repeated = test.World.CreateObject("Repeated").AddComponent<UnitTestingInput>();
        // Assigning a list with a repeated key is accepted; the duplicate is reported by the first
        // read, which is why only GetButton sits inside the assertion.
        repeated.buttonInputs = [new ButtonInput { key = "Fire1" }, new ButtonInput { key = "Fire1" }];
        var error = Assert.Throws<ArgumentException>(() => repeated.GetButton("Fire1"));
        Assert.Equal("Key Fire1 already exists within the dictionary", error.Message);
    }

    [Fact]
    public void Input_sources_can_be_authored_as_data_assets()
    {
        // A folder with a unique name keeps parallel runs apart, and the finally block removes it
        // even when an assertion fails.
        var folder = Directory.CreateTempSubdirectory("input-assets-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "inputs.json"), """
                { "type": "AccelerometerInput", "assets": [ { "name": "Tilt", "readRawValues": true, "disableIfHasNoAccelerometer": true } ] }
                """);
            File.WriteAllText(Path.Combine(folder, "standard.json"), """{ "type": "StandardInput", "assets": [ { "name": "Desktop" } ] }""");
            var types = AssetTypeRegistry.CreateDefault();
            // The input types have to be in the registry before loading, because the loader is
            // given only this registry to match the type names in the JSON.
            UserInputAssetTypes.Register(types);

            var assets = DataAssetLoader.LoadFolder(folder, types);

            var tilt = Assert.Single(assets.OfType<AccelerometerInput>());
            Assert.True(tilt.readRawValues);
            Assert.True(tilt.disableIfHasNoAccelerometer);
            // This field is absent from the JSON, so it must keep its default of false.
            Assert.False(tilt.accelerometerOverride);
            Assert.Equal("Desktop", Assert.Single(assets.OfType<StandardInput>()).Name);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
