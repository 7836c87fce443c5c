/*
 * Guards the frame loop against garbage made on every frame. Twenty Busy components, each with
 * three endless coroutines, the update hooks and a looping tween, warm up and then run 600
 * measured frames. The byte counter covers only the calling thread and is read straight before and
 * after those frames, so nothing else may be put between the two readings.
 */
using System.Collections;
using Duskward.Platform;
using Duskward.Platform.Tweening;

namespace Duskward.Platform.Tests.Core;

[Collection(ProcessWide.Name)]
public class SteadyFrameTests
{
    private sealed class Busy : Component
    {
        public float Sum;
        /// <summary>
        /// Reused by every pass of Timed, since a new wait per pass would count as garbage.
        /// </summary>
        private readonly WaitForSeconds _wait = new(0.1f);

        protected override void Start()
        {
            StartCoroutine(EveryFrame());
            StartCoroutine(Timed());
            StartCoroutine(AtEndOfFrame());
        }

        protected override void Update() => Sum += Time.deltaTime;
        protected override void FixedUpdate() => Sum += Time.fixedDeltaTime;
        protected override void LateUpdate() => Sum -= Time.deltaTime;

        private IEnumerator EveryFrame() { while (true) { Sum++; yield return null; } }
        private IEnumerator Timed() { while (true) { yield return _wait; Sum--; } }
        private IEnumerator AtEndOfFrame() { while (true) { yield return WaitForEndOfFrame.Instance; } }
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        using var e = TestEngine.Start(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                var b = Build.Add<Busy>("Busy" + i);
                b.transform.DOScale(2f, 0.5f).SetLoops(-1, LoopType.Yoyo);
            }
        });
        e.RunFrames(120); // first frames start everything and grow the lists
        long before = GC.GetAllocatedBytesForCurrentThread();
        e.RunFrames(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // One 24-byte object per frame would already add 14,400 bytes, so the limit forgives only
        // a few one-off allocations.
        Assert.True(allocated < 1024, $"{allocated} bytes allocated in 600 steady frames");
    }
}
