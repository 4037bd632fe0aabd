/*
 * Loads the vehicle catalogue twice over, once as shipped and once from JSON with planted
 * mistakes. The first test fixes what the garage relies on, and that loading it reports no
 * problems. The second shows that a bad field never stops the load: it is logged as an error
 * naming file, entry and field, and a usable value takes its place.
 */
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Hosting;
using Timberline.Game.Catalogue;
using Xunit;

namespace Timberline.Game.Tests.Garage;

public sealed class VehicleCatalogueTests
{
    [Fact]
    public void The_shipped_vehicles_are_three_with_four_tracks_five_paints_or_more_one_free_and_a_repair_price()
    {
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false });
        var vehicles = VehicleCatalogue.Load();
        Assert.Equal(new[] { ("Old Pickup", "A", 0), ("Quad Bike", "B", 500), ("Off-Road Truck", "C", 800) },
            vehicles.Select(v => (v.Name!, v.Class!, v.Price)));
        // These are lower limits that leave the catalogue free to grow. A paint counts as free
        // only if it costs neither coins nor gems.
        Assert.All(vehicles, v =>
        {
            Assert.True(v.Paints!.Count >= 5);
            Assert.Contains(v.Paints, p => p.Price == 0 && p.Gems == 0);
            Assert.True(v.Repair > 0);
            Assert.All(new[] { v.Speed!, v.Acceleration!, v.Nitro!, v.Handling! }, t => Assert.NotEmpty(t.Prices!));
        });
        // A corrected entry could still pass the checks above, so the problem count has to be zero
        // as well.
        Assert.Equal(0, CatalogueFile.Problems);
    }

    [Fact]
    public void Bad_entries_are_one_error_each_naming_file_entry_and_field_and_the_garage_keeps_three_bays()
    {
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false });
        using var log = Log.Capture();
        // Only the vehicle file is replaced; other names get null. Jeep carries seven mistakes and
        // Buggy one, and having two vehicles for three bays makes the ninth. Buggy's paint has no
        // price, which counts as free and is no error.
        CatalogueFile.Source = name => name == VehicleCatalogue.FileName ? """
            { "vehicles": [
              { "name": "Jeep", "carNo": 0, "class": "Z", "price": -5, "model": "pickup",
                "speed": { "initial": 0.2, "max": 1.4, "prices": [10] }, "acceleration": { "initial": 0.2, "max": 0.4, "prices": [] },
                "nitro": { "initial": 0.2, "max": 0.4, "prices": [10] },
                "paints": [ { "color": "red", "price": 5 }, { "color": "#112233", "price": 9 } ], "repair": 100 },
              { "name": "Buggy", "carNo": 1, "class": "B", "price": 500, "model": "hovercraft",
                "speed": { "initial": 0.2, "max": 0.4, "prices": [10] }, "acceleration": { "initial": 0.2, "max": 0.4, "prices": [10] },
                "nitro": { "initial": 0.2, "max": 0.4, "prices": [10] }, "handling": { "initial": 0.2, "max": 0.4, "prices": [10] },
                "paints": [ { "color": "#112233" } ], "repair": 100 } ] }
            """ : null;
        var vehicles = VehicleCatalogue.Load();
        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToArray();
        Assert.Contains("Catalogue vehicles.json, entry \"vehicles\", field \"vehicles\": 2 vehicles for 3 garage bays; spare vehicles fill the empty bays.", errors);
        Assert.Contains("Catalogue vehicles.json, entry \"Jeep\", field \"class\": \"Z\" is not A, B or C; A used.", errors);
        Assert.Contains("Catalogue vehicles.json, entry \"Jeep\", field \"price\": -5 is below 0; set to 0.", errors);
        Assert.Contains("Catalogue vehicles.json, entry \"Jeep\", field \"speed.max\": 1.4 is above 1; set to 1.", errors);
        Assert.Contains("Catalogue vehicles.json, entry \"Jeep\", field \"acceleration.prices\": the list is empty; one step of 100 used.", errors);
        Assert.Contains("Catalogue vehicles.json, entry \"Jeep\", field \"handling\": missing; a one-step track from 0.5 to 0.5 used.", errors);
        Assert.Contains("Catalogue vehicles.json, entry \"Jeep\", field \"paints[0].color\": \"red\" is not #RRGGBB; #808080 used.", errors);
        // Jeep's paints cost 5 and 9, so neither is free. The first is made free, which the last
        // assertion confirms with its price of 0.
        Assert.Contains("Catalogue vehicles.json, entry \"Jeep\", field \"paints\": no paint is free; the first paint made free.", errors);
        Assert.Contains("Catalogue vehicles.json, entry \"Buggy\", field \"model\": \"hovercraft\" is not one of pickup, quad, truck; pickup used.", errors);
        // The exact count shows that each mistake is reported once and that a correction sets off
        // no further errors.
        Assert.Equal(9, errors.Length);
        // Bad vehicles keep their place and name. The empty third bay gets a spare named after its
        // position, counted from 1.
        Assert.Equal(new[] { "Jeep", "Buggy", "Spare 3" }, vehicles.Select(v => v.Name));
        Assert.Equal(1f, vehicles[0].Speed!.Max);
        Assert.Equal(0, vehicles[0].Paints![0].Price);
    }
}
