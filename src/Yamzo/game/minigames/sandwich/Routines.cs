// The routine the sandwich game waits with.
using System;
using Engine;

namespace Common.Scripts.Independent.MiniGames.Sandwich
{
    internal static class Routines
    {
        public static System.Collections.IEnumerator WaitThen(float seconds, Action then)
        {
            if (seconds > 0f) yield return new WaitForSeconds(seconds);
            then();
        }
    }
}
