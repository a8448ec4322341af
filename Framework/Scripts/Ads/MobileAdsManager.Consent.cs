using Quorvel.Platform;

namespace Quorvel;

/// <summary>The ad manager's consent: the rule, the player's choice and the check whether the player is in the EEA.</summary>
public sealed partial class MobileAdsManager
{
    /// <summary>Whether the consent rule asks for the player's consent at the current location.</summary>
    public bool RequireUserConsent() => Settings.ConsentSetting switch
    {
        ConsentSetting.NotRequired => false,
        ConsentSetting.RequireAll => true,
        _ => userLocation != UserLocation.NotInEEA,
    };

    /// <summary>Sets the consent from a consent popup's button: 1 personalised, 0 non-personalised.</summary>
    public void SetConsentStatus(int consentStatus)
    {
        switch (consentStatus)
        {
            case 1:
                SetConsentStatus(ConsentType.Personalized);
                break;
            case 0:
                SetConsentStatus(ConsentType.NonPersonalized);
                break;
            default:
                Logger.LogError(Tag, "Invalid constent status: " + consentStatus + ". Must be either 0 (non-personalized) or 1 (personalized)");
                break;
        }
    }

    /// <summary>Stores the consent and passes it to the handlers, or initialises ads when they are not yet.</summary>
    public void SetConsentStatus(ConsentType consentStatus)
    {
        Logger.Log(Tag, "Setting consent status to: " + consentStatus);
        ConsentStatus = consentStatus;
        if (isAdsInitialized)
        {
            foreach (var handler in networkHandlers.Values)
            {
                handler.SetConsentStatus(consentStatus);
            }
        }
        else
        {
            InitializeAds();
        }
    }

    private void CheckUserLocation()
    {
        var settings = Settings;
        TimedWebRequest.GetText(settings.ConsentServiceAddress, settings.ConsentRequestTimeout, MaxConsentAnswerBytes, result =>
        {
            if (IsDestroyedOrGone())
            {
                return;
            }

            userLocation = ReadUserLocation(result);
            Logger.Log(Tag, "User location: " + userLocation);
            InitializeAds();
        });
    }

    private static UserLocation ReadUserLocation(WebResult result)
    {
        if (!result.Success)
        {
            // No answer at all is the usual state of an offline machine, not a fault: a warning. An answer that is an
            // error is one.
            var message = "Error when checking users location, error: " + result.Error;
            if (result.StatusCode == 0)
            {
                Logger.LogWarning(Tag, message);
            }
            else
            {
                Logger.LogError(Tag, message);
            }

            return UserLocation.Unknown;
        }

        if (JsonNode.Parse(result.Text) is { IsObject: true } answer && answer["is_request_in_eea_or_unknown"] is { IsBoolean: true } inEea)
        {
            return inEea.AsBool ? UserLocation.InEEA : UserLocation.NotInEEA;
        }

        Logger.LogError(Tag, "Could not parse response, invalid or unexpected format");
        return UserLocation.Unknown;
    }
}
