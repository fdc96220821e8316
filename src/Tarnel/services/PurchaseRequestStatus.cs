/*
 * Numbers 0 to 2 report set-up, 3 to 5 and 8 a purchase, 6 and 7 a restore.
 */
namespace Tarnel;

/// <summary>Outcome of a store request.</summary>
public enum PurchaseRequestStatus
{
    Not_Yet_Initialize = 0,
    Initialize_Fail = 1,
    Initialize_Success = 2,
    Product_Not_Available = 3,
    Purchase_Fail = 4,
    Purchasing = 5,
    Restore_Purchases_Success = 6,
    Restore_Purchases_Fail = 7,
    Purchase_Success = 8,
}
