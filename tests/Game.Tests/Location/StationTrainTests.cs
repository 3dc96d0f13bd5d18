/*
 * Runs the station's gold chain headless: porters carry gold from the barn to the station, and the
 * stopping train credits it to the player. Most tests begin with InPlay, which clears any opening
 * window, since an open window makes the train count as out of view. They then step the fake clock
 * and compare times, events and balances with values computed from the path length, the step and
 * the settings. Handlers record sounds, arrivals and credits as they happen, so they must be
 * attached before the clock moves on.
 */
using Farmline.Engine.Core;
using Farmline.Engine.Hosting;
using Farmline.Engine.World;
using Farmline.Game.Tests.Boosters;
using Game.Core;
using Game.Location.Characters;
using Game.Location.Controllers;
using Game.Location.Views;
using Game.UI;
using Newtonsoft.Json.Linq;

namespace Farmline.Game.Tests.Location;

/// <summary>The station's porters, the train and the credit of the station's gold to the player, headless on the fake clock.</summary>
public class StationTrainTests
{
    /// <summary>
    /// Seconds in one step of the host. Expected frame counts and delivery times below derive from
    /// it, so they follow if the step changes.
    /// </summary>
    private const double Dt = HeadlessHost.DefaultStep;

    /// <summary>Frames a wait of <paramref name="seconds"/> takes: it ends on the first frame at or after it.</summary>
    private static int Frames(double seconds) => (int)Math.Ceiling(seconds / Dt - 1e-9);

    /// <summary>A started game with the terms accepted, so no window stands in front of the location.</summary>
    private static GameFixture InPlay()
    {
        // The first run gives an opening window time to appear, and the second gives it time to
        // close after the terms are accepted. The assertion names any window still open, because
        // it would silence the train in later checks.
        var game = GameFixture.Started();
        game.RunFor(0.6);
        game.Engine.MakeCurrent();
        if (UIController.HasActiveWindow()) global::Game.UI.Controllers.PrivacyPolicePopUp.Instance.AcceptTerms();
        game.RunFor(0.5);
        Assert.False(UIController.HasActiveWindow(), string.Join(",", UIController.ActiveWindows));
        return game;
    }

    private static TrainController Train(GameFixture game)
    {
        game.Engine.MakeCurrent();
        // Fails with a readable message here instead of a null reference later in the calling
        // test.
        return TrainController.Instance ?? throw new Xunit.Sdk.XunitException("The location has no train");
    }

    /// <summary>
    /// Adds the straight distances between neighbouring points of the porters' path. A path with a
    /// single point gives 0. The porter test divides the result by the walking speed to predict the
    /// delivery time.
    /// </summary>
    private static double PathLength()
    {
        var p = StationScene.WorkerPath;
        double sum = 0;
        for (int i = 1; i < p.Length; i++) sum += (p[i] - p[i - 1]).Length();
        return sum;
    }

    [Fact]
    public void The_porters_path_is_as_long_as_the_way_the_income_figure_counts()
    {
        // The income calculation uses a fixed length while the porters walk the scene's real
        // points. Moving a point by enough to leave the 1 % band would make the displayed income
        // disagree with the actual deliveries.
        Assert.InRange(PathLength(), StationEntity.LengthStationToBarn * 0.99, StationEntity.LengthStationToBarn * 1.01);
    }

    [Fact]
    public void The_unload_bar_fills_over_the_standing_time_and_a_stop_during_a_fill_starts_it_again_from_empty()
    {
        using var game = InPlay();
        var station = game.Station();
        float standing = game.Location().Settings.trainLoadTime;
        station.UnloadGoldFromStation();
        Assert.True(station.UnloadBarShown);
        game.RunFor(standing / 2);
        float half = station.UnloadProgress;
        // The bounds exclude an empty and a full bar, so the comparison with this value below
        // can't pass on a bar that never moved or filled at once.
        Assert.InRange(half, 1f, WorkerLabelController.FullBarWidth - 1f);

        // A second stop while the bar is filling must discard the progress made. Half the standing
        // time later the width equals the earlier half, which shows that nothing of the first fill
        // was carried over.
        station.UnloadGoldFromStation();
        Assert.Equal(0f, station.UnloadProgress);
        game.RunFor(standing / 2);
        Assert.Equal(half, station.UnloadProgress, 2);
        // The extra 0.1 s takes the clock past the final frame. The bar is then hidden but keeps
        // its full width, so both can be checked.
        game.RunFor(standing / 2 + 0.1);
        Assert.Equal(WorkerLabelController.FullBarWidth, station.UnloadProgress, 2);
        Assert.False(station.UnloadBarShown);
    }

    /// <summary>
    /// Arrival times in seconds since StartedAt. The first is 5 + 3.1 = 8.1 for both rows; each
    /// later one adds a whole cycle, so 8.1 + 13.6 = 21.7 with gold and 8.1 + 11.6 = 19.7 without.
    /// </summary>
    public static TheoryData<bool, double[]> Cycles => new()
    {
        // Interval 5, in 3.1 s, standing 2 s, out 3.5 s: 13.6 s apart with gold, 11.6 s without.
        { true, [8.1, 21.7, 35.3, 48.9] },
        { false, [8.1, 19.7, 31.3, 42.9] },
    };

    [Theory]
    [MemberData(nameof(Cycles))]
    public void The_train_arrives_on_its_cycle_and_stands_only_while_the_station_holds_gold(bool stationHasGold, double[] expected)
    {
        using var game = InPlay();
        var train = Train(game);
        var station = game.Station();
        var arrivals = new List<(double At, bool Stops, bool Cargo)>();
        // Cargo is read inside the handler because it belongs to the moment of arrival; after the
        // loop only the latest state would be left.
        train.Arrived += stops => arrivals.Add((Time.GameTime - train.StartedAt, stops, train.CargoShown));
        var departures = new List<bool>();
        train.SoundPlayed += s => { if (s == SoundsEnum.TrainDeparture) departures.Add(train.CargoShown); };

        while (arrivals.Count < expected.Length)
        {
            // A stop empties the station, so it is refilled before the next step. Otherwise only
            // the first train would find gold, and the later ones would pass on the shorter cycle.
            if (stationHasGold && station.IncomeAmount <= 0) station.LoadGoldToStation(5);
            game.Step();
        }

        // Game time is a sum of many small steps, so it is rounded to six decimals before the
        // exact comparison.
        Assert.Equal(expected, arrivals.Select(a => Math.Round(a.At, 6)));
        Assert.All(arrivals, a => Assert.Equal(stationHasGold, a.Stops));
        // Even a train that stops comes in without cargo; the cargo appears only by the time of
        // departure.
        Assert.All(arrivals, a => Assert.False(a.Cargo));
        // The chug plays for a passing train too; only a train that stopped leaves with its cargo.
        Assert.Equal(expected.Length - 1, departures.Count, tolerance: 1);
        Assert.All(departures, cargo => Assert.Equal(stationHasGold, cargo));
    }

    /// <summary>
    /// The first column is the camera target's height as a share of the view size. With 23.2 the
    /// rows -0.6 and -0.4 become -13.92 and -9.28, on either side of half a view, -11.6. The third
    /// row shows that a window wins over a good position.
    /// </summary>
    public static TheoryData<float, bool, bool> Views => new()
    {
        { -0.6f, false, false },
        { -0.4f, false, true },
        { -0.4f, true, false },
        { 0f, false, true },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_train_counts_as_in_view_until_the_view_scrolls_half_a_view_down_or_a_window_opens(float targetOverSize, bool windowOpen, bool inView)
    {
        Assert.Equal(inView, TrainController.InView(targetOverSize * 23.2f, 23.2f, windowOpen));
    }

    [Fact]
    public void Scrolled_away_the_train_is_silent_and_its_credit_plays_no_burst()
    {
        using var game = InPlay();
        var train = Train(game);
        var camera = Camera.Main!;
        var sounds = new List<SoundsEnum>();
        train.SoundPlayed += sounds.Add;
        var gate = new List<bool>();
        // Records each change of the currency display's gate, which closes around a credit and
        // opens again afterwards.
        SoftCurrencyShowController.OnUpdateAvailable.AddListener(gate.Add);
        game.Station().LoadGoldToStation(10);

        // The view moves 0.6 of its size down, past the half at which the train drops out of view,
        // and does so before the first arrival. The loop then steps until one whole visit is over:
        // arrived, no longer stopped and no longer moving.
        CameraTarget.Instance.LookAt(LocationScenery.CameraStartY - 0.6f * camera.OrthographicSize);
        while (train.Arrivals == 0 || train.IsStopped || train.IsMoving) game.Step();

        Assert.False(train.IsShowedTrain);
        Assert.Empty(sounds);
        // The money is credited although the train is neither seen nor heard; being out of view
        // affects only sound and show.
        Assert.Equal(30, game.Data.SoftMoney, 6);
        Assert.Equal([false, true], gate);
    }

    [Fact]
    public void In_view_the_train_sounds_its_horn_on_arrival_and_its_chug_on_departure()
    {
        using var game = InPlay();
        var train = Train(game);
        var sounds = new List<SoundsEnum>();
        train.SoundPlayed += sounds.Add;
        game.Station().LoadGoldToStation(10);
        // Interval, way in and standing time add up to 10.1 s; the last 0.1 s lets the departure
        // sound play while the train is still near the station.
        game.RunFor(5 + 3.1 + 2 + 0.1);

        Assert.True(train.IsShowedTrain, $"camera {Camera.Main!.Transform.Position} size {Camera.Main.OrthographicSize} windows {string.Join(",", UIController.ActiveWindows)}");
        Assert.Equal([SoundsEnum.TrainArrive, SoundsEnum.TrainDeparture], sounds);
    }

    [Fact]
    public void A_store_of_1000_under_a_x2_booster_credits_2000_and_a_window_holds_the_burst_back()
    {
        using var game = InPlay();
        var boosters = BoosterKinds.Install();
        boosters.Activate(BoosterKinds.X2Short);
        Assert.Equal(2, boosters.BoosterValue);
        var station = game.Station();
        Assert.True(station.BoosterPageShown);
        Assert.Equal("x2", station.BoosterPageText);

        var gate = new List<bool>();
        SoftCurrencyShowController.OnUpdateAvailable.AddListener(gate.Add);
        // The registered window puts the train out of view although the camera has not moved, so
        // the credit must take the path without a burst.
        var window = new GameObject("Open Window").AddComponent<DemoWindow>();
        UIController.RegisterWindow(window);
        station.LoadGoldToStation(1000);
        // Read after loading the station, so the difference measured below comes from the train's
        // credit alone.
        double before = game.Data.SoftMoney;
        var credits = new List<double>();
        station.OnGoldCredited.AddListener(credits.Add);

        var train = Train(game);
        // Waits for the first train to arrive and finish standing, for 30 s at most. By then the
        // station must be empty and the gate open again.
        game.Host.RunUntil(() => train.Arrivals > 0 && !train.IsStopped, 30);

        Assert.Equal(before + 2000, game.Data.SoftMoney, 6);
        // One event with the doubled amount: the booster multiplies the credit itself, not the
        // 1000 stored, and the credit is not split.
        Assert.Equal([2000.0], credits);
        Assert.Equal(0, station.IncomeAmount);
        Assert.Equal([false, true], gate);
        Assert.True(SoftCurrencyShowController.IsAvailableUpdate);
    }

    public static TheoryData<int, bool, string> BoosterPages => new()
    {
        { 1, false, "" },
        { 2, true, "x2" },
        { 6, true, "x6" },
    };

    [Theory]
    [MemberData(nameof(BoosterPages))]
    public void The_booster_page_shows_from_a_value_of_2(int value, bool shown, string text)
    {
        using var game = InPlay();
        var station = game.Station();
        station.SetBoosterUI(value);
        Assert.Equal(shown, station.BoosterPageShown);
        Assert.Equal(text, station.BoosterPageText);
    }

    /// <summary>
    /// With a capacity of 10, 4 gold is a share of 0.4: the bar reaches 0.4 * 155 = 62 and loading
    /// takes 0.8 s. A barn with 30 still gives only 10, a full bar and the whole 2 s.
    /// </summary>
    public static TheoryData<double, double, float, double> Loads => new()
    {
        // Barn gold, gold carried, the bar's fullest width, the share of the loading time (capacity 10, 2 s).
        { 4, 4, 62f, 0.4 },
        { 30, 10, 155f, 1.0 },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void A_porter_fetches_what_the_barn_can_spare_and_delivers_it_to_the_station_on_the_computed_frame(double barnGold, double carried, float fullestBar, double share)
    {
        using var game = InPlay();
        var barn = game.Location().BarnController;
        var station = game.Station();
        // Assert.Single also returns the element, so this both requires a single porter and picks
        // it.
        var porter = Assert.Single(station.Workers);
        barn.LoadGoldToBarn(barnGold);
        double tappedAt = Time.GameTime;
        // A time of -1 means not delivered yet; the run below ends once the handler sets a real
        // time.
        double deliveredAt = -1, delivered = 0;
        float widest = 0;
        porter.Delivered += g => (deliveredAt, delivered) = (Time.GameTime, g);
        porter.StartWork();
        Assert.False(porter.isInteractable);

        // Released on the next fixed step; walks the path at 3 units/s; loads its share of 2 s; walks back; unloads as long.
        double walk = PathLength() / 3;
        double expected = Dt + walk + 2 * share + walk + 2 * share;
        Assert.True(game.Host.RunUntil(() =>
        {
            // The width is sampled on every check because the bar grows and shrinks along the
            // trip, and its peak is gone by the time of delivery.
            widest = Math.Max(widest, porter.BarWidth);
            return deliveredAt >= 0;
        }, 30));
        // Each stage ends on the first frame at or after its time, so the stages can add up to a
        // few steps of delay. The window therefore allows three steps late but only one early.
        Assert.InRange(deliveredAt - tappedAt, expected - Dt, expected + 3 * Dt);
        Assert.Equal(carried, delivered, 6);
        Assert.Equal(fullestBar, widest, 3);
        Assert.Equal(barnGold - carried, barn.AvailableGoldAmount, 6);
        // The barn must have no unloading left open once the trip is over, or it would go on
        // counting gold as claimed by a porter.
        Assert.Equal(0, game.Barn().UnloadOperationCount);
        Assert.True(porter.isInteractable);
    }

    [Fact]
    public void An_empty_barn_sends_the_porter_back_with_nothing_and_no_bar()
    {
        using var game = InPlay();
        var station = game.Station();
        var porter = Assert.Single(station.Workers);
        bool barSeen = false;
        porter.StartWork();
        game.Host.RunUntil(() =>
        {
            // Checked throughout the trip, since a bar that flashed for a few frames would be
            // missed by one look at the end.
            barSeen |= porter.BarShown;
            return porter.isInteractable;
        }, 30);

        Assert.False(barSeen);
        Assert.Equal(0, station.IncomeAmount);
        Assert.Equal(0, game.Barn().UnloadOperationCount);
    }

    [Fact]
    public void Queued_porters_leave_one_release_interval_apart_and_the_first_on_the_next_fixed_step()
    {
        using var game = InPlay();
        game.SetGold(1e9);
        var station = game.Station();
        var controller = game.Location().StationController;
        // The upgrade has to be paid for, hence the gold set above. Nine more levels give the
        // station its second porter.
        LocationDevTools.UpgradeBuilding(station, 9);
        Assert.Equal(2, station.Workers.Count);
        float scale = station.Workers[0].SpeedScale;

        // The action puts both porters in the queue at once; the controller then lets them go one
        // by one.
        station.DoBuildingAction();
        Assert.Equal(2, controller.ReadyWorkersCount);
        var releases = new List<int>();
        // Stops after 5 s of frames, so a porter that is never released fails the comparison below
        // instead of looping forever.
        for (int f = 1; f <= Frames(5) && releases.Count < 2; f++)
        {
            int before = controller.ReadyWorkersCount;
            game.Step();
            // A drop in the ready count during one step marks that frame as a release.
            if (controller.ReadyWorkersCount < before) releases.Add(f);
        }

        // The first leaves on frame 1 and the second after 1.6 s divided by the speed scale, so
        // faster porters also leave closer together. Frames rounds up but first takes off 1e-9, so
        // a wait of a whole number of steps doesn't gain a frame.
        Assert.Equal([1, 1 + Frames(1.6 / scale)], releases);
    }

    [Fact]
    public void A_station_saved_with_three_workers_loads_with_three_porters()
    {
        using var game = InPlay();
        var station = game.Station();
        var saved = station.DataForSave();
        // Only the worker count in the saved model changes. Loading must then create the missing
        // porters to match it, idle and with the model's capacity.
        saved["buildingModel"]!["workerCount"] = 3;
        station.LoadFromSave(saved).Done();
        Assert.Equal(3, station.Workers.Count);
        Assert.All(station.Workers, w => Assert.True(w.isInteractable));
        Assert.All(station.Workers, w => Assert.Equal(station.Model.workerModel.loadCapacity, w.Capacity));
    }

    [Fact]
    public void Gold_is_conserved_from_the_barn_through_the_porters_and_the_station_to_the_player_while_capacity_skills_come_and_go()
    {
        using var game = InPlay();
        game.SetGold(1e9);
        var location = game.Location();
        var station = game.Station();
        LocationDevTools.UpgradeBuilding(station, 24);
        Assert.Equal(3, station.Workers.Count);
        // Set to zero once the upgrades are paid, so the final balance can be compared directly
        // with the sum of the credits.
        game.SetGold(0);

        var barn = location.BarnController;
        // Nothing in the loop taps a porter, so the porters depend on the manager to keep them
        // working.
        station.ChangeManagerState(true);
        // The fixed seed repeats the same amounts and bonuses on each run, so a failing frame
        // number can be reproduced.
        var random = new Random(20261226);
        float[] skills = [1f, 0.5f, 2f, 3f, 1.5f];
        double injected = 0, credited = 0;
        station.OnGoldCredited.AddListener(v => credited += v);
        int frames = Frames(600);
        for (int f = 0; f < frames; f++)
        {
            // Gold is added only during the first 480 of 600 s. The remaining 120 s let the chain
            // drain, which the 95 % check at the end relies on.
            if (f % 37 == 0 && f < Frames(480))
            {
                double add = Math.Round(random.NextDouble() * 20, 2);
                barn.LoadGoldToBarn(add);
                injected += add;
            }

            // Changes the capacity while porters may be halfway through a trip or a loading, where
            // a changed limit could create or lose gold.
            if (f % 113 == 0) location.StationController.SetCapacityBonus(skills[random.Next(skills.Length)]);
            game.Step();

            double carried = station.Workers.Sum(w => w.GoldAmount);
            // Gold is always in one of four places: barn, porters, station or already credited.
            // The sum is checked after each step, so a transfer has to take from one place and add
            // to the next within the same step.
            double inChain = barn.AvailableGoldAmount + carried + station.IncomeAmount + credited;
            Assert.True(Math.Abs(injected - inChain) < 1e-6, $"frame {f}: injected {injected}, in the chain {inChain}");
            Assert.True(barn.AvailableGoldAmount >= -1e-9, $"frame {f}: the barn holds {barn.AvailableGoldAmount}");
            // A porter may hold at most one open unloading at the barn, so the count can't exceed
            // the number of porters.
            Assert.True(game.Barn().UnloadOperationCount <= station.Workers.Count);
        }

        Assert.Equal(credited, game.Data.SoftMoney, 6);
        Assert.True(credited > injected * 0.95, $"only {credited} of {injected} reached the player");
    }
}
