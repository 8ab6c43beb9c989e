// The logos' wait for the age check before the main scene: it ends only when a check has passed.
// A check that fails (its task faults or is cancelled, or the call throws) is logged and asked
// again after a growing wait; the service's own pop-up stays the user's way on meanwhile. A logo
// without the service is a wiring fault: it is logged and the logo keeps looking for the service,
// never opening the program unchecked.
using System;
using System.Collections;
using System.Threading.Tasks;
using Engine;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.ToolKit.AgeVerification;

public static class StartUpAgeCheck
{
    /// <summary>The first wait (scaled seconds) before a failed or impossible check is asked again; each later one doubles, up to the last.</summary>
    public const float RetryFirstSeconds = 2f;
    public const float RetryLastSeconds = 60f;

    private static readonly ILog Log = LogFactory.Create(typeof(StartUpAgeCheck), null);

    /// <summary>A routine that ends once <c>VerifyAge(false)</c> of the service has completed without a failure.</summary>
    /// <param name="service">The service to ask; looked up again at each try, since it may be missing.</param>
    /// <param name="logo">The logo's name, for the logs.</param>
    public static IEnumerator UntilPassed(Func<IAgeVerificationService?> service, string logo)
    {
        ArgumentNullException.ThrowIfNull(service);
        float wait = RetryFirstSeconds;
        bool reportedMissing = false;
        while (true)
        {
            var age = service();
            if (age is null)
            {
                if (!reportedMissing)
                    Log.Error("The logo \"{0}\" has no IAgeVerificationService: the age check cannot run, so the program stays on the logo.", logo);
                reportedMissing = true;
            }
            else
            {
                Task check;
                try { check = age.VerifyAge(false); }
                catch (Exception e) { check = Task.FromException(e); }
                while (!check.IsCompleted) yield return null;
                if (check.IsCompletedSuccessfully) yield break;
                var failure = check.Exception?.InnerException ?? check.Exception ?? (Exception)new TaskCanceledException(check);
                Log.Error("The age check of the logo \"{0}\" failed ({1}: {2}); staying on the logo and asking again in {3} s.",
                    logo, failure.GetType().Name, failure.Message, wait);
            }
            yield return new WaitForSeconds(wait);
            wait = Math.Min(wait * 2f, RetryLastSeconds);
        }
    }
}
