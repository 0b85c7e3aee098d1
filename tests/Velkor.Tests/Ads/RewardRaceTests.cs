using Engine.Ads;
using Velkor.Ads;

namespace Velkor.Tests.Ads;

/// <summary>
/// The SDK raises the earned-reward and closed events on threads of its own, and they can race. Each request must
/// still be answered exactly once, and on the frame loop.
/// </summary>
public class RewardRaceTests
{
    [Fact]
    public void Reward_and_close_fired_at_once_from_many_threads_answer_every_request_once_on_the_main_thread()
    {
        const int Rounds = 200;
        const int Threads = 6;
        using var world = new AdsWorld(loadDelay: 0f);
        var (manager, admob) = world.Started();
        var video = (DesktopRewardedAd)admob.rewardAd!;
        var wrong = new List<string>();

        for (var round = 0; round < Rounds; round++)
        {
            Assert.True(world.StepUntil(video.IsLoaded, 10), $"round {round}: no video loaded");
            var answers = new Answers();
            manager.ShowRewardVideo(Advertiser.Admob, answers.Callback);
            Assert.Empty(answers.Results);

            using var start = new Barrier(Threads);
            var threads = Enumerable.Range(0, Threads).Select(i => new Thread(() =>
            {
                start.SignalAndWait();
                if (i % 2 == 0)
                    video.RaiseEarnedReward(new Reward(DesktopAdNetwork.RewardType, 1));
                else
                    video.RaiseClosed();
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
            world.Network.CloseFullScreen();
            world.Frames(2);

            if (answers.Results.Length != 1)
                wrong.Add($"round {round}: {answers.Results.Length} answers");
            if (answers.Threads.Any(t => t != world.MainThread))
                wrong.Add($"round {round}: answered off the main thread");
        }

        Assert.Empty(wrong);
    }

    [Fact]
    public void A_video_watched_to_the_end_and_closed_at_once_is_answered_Sucess_every_time()
    {
        // The reward and the close are raised within one frame; were they two unordered pool work items, now and
        // then the close would arrive first and a watched video would be answered Fail.
        const int Rounds = 300;
        using var world = new AdsWorld(loadDelay: 0f);
        var (manager, admob) = world.Started();
        var video = (DesktopRewardedAd)admob.rewardAd!;
        var wrong = new List<string>();
        for (var round = 0; round < Rounds; round++)
        {
            Assert.True(world.StepUntil(video.IsLoaded, 10), $"round {round}: no video loaded");
            var answers = new Answers();
            manager.ShowRewardVideo(Advertiser.Admob, answers.Callback);
            var earned = world.Log.Count(l => l.StartsWith("Ad network: reward earned", StringComparison.Ordinal));
            for (var frame = 0; frame < 400 && world.Log.Count(l => l.StartsWith("Ad network: reward earned", StringComparison.Ordinal)) == earned; frame++)
                world.Step();
            world.Network.CloseFullScreen();
            world.Frames(2);
            if (!answers.Results.SequenceEqual([AdResultType.Sucess]))
                wrong.Add($"round {round}: {string.Join(", ", answers.Results)}");
        }
        Assert.Empty(wrong);
    }
}
